using Kesto;

Console.WriteLine($"Kesto {EngineInfo.Version}");
