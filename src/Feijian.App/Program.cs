/*
 * Returns the parser's exit code unless parsing yielded options to run.
 */
using Feijian.App;

var parsed = AppCommandLine.Parse(args, Console.Out, Console.Error);
if (parsed.Options is null) return parsed.ExitCode;
return AppRunner.Run(parsed.Options, Console.Out, Console.Error);
