// Exits with the code ProgramEntry.Start returns, CrashReport.ExitCode after a caught exception.
return Rollbeat.Desktop.ProgramEntry.Start(args);
