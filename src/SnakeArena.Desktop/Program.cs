using SnakeArena.Desktop.App;

var options = DesktopOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine();
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
// Whatever escapes the game below ends it with its progress saved and a crash report, never a stack dump.
CrashGuard.CoverOtherThreads();
return CrashGuard.Run(() =>
    options.ExportAudioDir != null ? AudioExport.Run(options.ExportAudioDir, Console.Out, Console.Error)
    : options.Headless ? DesktopApp.RunHeadless(options)
    : new DesktopApp(options).Run());
