using Kesto.Player;

// The warm-up starts before the command line is even built, so its work overlaps every step of the start.
StartupWarmup.Start();
return PlayerCommand.Build().Parse(args).Invoke();
