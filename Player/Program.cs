using Kesto.Player;

return PlayerCommand.Build().Parse(args).Invoke();
