// Passes arguments and console streams on; Run's result becomes the exit code.
return Rollbeat.Desktop.DesktopProgram.Run(args, Console.Out, Console.Error);
