using Feijian.App;

var parsed = AppCommandLine.Parse(args, Console.Out, Console.Error);
if (parsed.Options is null) return parsed.ExitCode;
Console.Error.WriteLine("run " + parsed.Options);
return 0;
