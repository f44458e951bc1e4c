// The smallest .NET program: the yardstick the boot benchmark compares a player start with.
Console.WriteLine("Hello from a bare console program.");
