using Voskar.Desktop.Host;

var options = Voskar.Desktop.CommandLine.Parse(args, Console.Error);
if (options is null) return Voskar.Desktop.CommandLine.UsageStatus;
if (options.ShowHelp)
{
    Console.Out.Write(Voskar.Desktop.CommandLine.HelpText);
    return 0;
}
if (options.ShowVersion)
{
    Console.Out.WriteLine($"voskar {Voskar.Flow.TitleScene.VersionText}");
    return 0;
}
if (options.ExportIcon is { } dir) return IconExport.Run(dir, Console.Out, Console.Error);
return options.Headless ? HeadlessRunner.Run(options) : DesktopHost.Run(options);
