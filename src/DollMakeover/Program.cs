/*
 * Parses the command line, then runs the save stress loop or the launcher; rejected arguments exit
 * with 2.
 */
using DollMakeover;

Engine.StartupTrace.Mark("main");

var options = LaunchOptions.Parse(args, out var error);
if (options == null) { Console.Error.WriteLine(error); Console.Error.WriteLine(LaunchOptions.Usage); return 2; }
if (options.SaveStressDir != null) return SaveStress.Run(options.SaveStressDir);
return Launcher.Run(options);
