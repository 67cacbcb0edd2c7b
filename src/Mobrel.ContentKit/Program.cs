// Passes the arguments and console streams to CommandLine and returns its exit code.
return Mobrel.ContentKit.Cli.CommandLine.Run(args, Console.Out, Console.Error);
