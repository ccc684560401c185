using DollMakeover;

var options = LaunchOptions.Parse(args, out var error);
if (options == null) { Console.Error.WriteLine(error); Console.Error.WriteLine(LaunchOptions.Usage); return 2; }
return Launcher.Run(options);
