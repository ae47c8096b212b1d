using Voskar;
using Voskar.Desktop;

var options = GameOptions.Parse(args, Console.Error);
if (options is null) return 2;
if (options.ShowHelp)
{
    Console.Out.Write(GameOptions.HelpText);
    return 0;
}
return options.Headless ? HeadlessRunner.Run(options) : DesktopHost.Run(options);
