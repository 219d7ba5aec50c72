using Microsoft.Extensions.Logging;
using Morvix.Desktop;
using Morvix.Desktop.Gallery;
using Morvix.Desktop.Platform;
using Morvix.Engine;
using Morvix.Hub;
using Morvix.Hub.Scenes;

DesktopOptions options;
try { options = DesktopOptions.FromArgs(args); }
catch (Exception e) when (e is ArgumentException or FormatException or IOException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
using var logging = LoggerFactory.Create(b => b.AddSimpleConsole(c => c.SingleLine = true));
if (options.BareWindow) return BareWindow.Run(options);

var host = new EngineHost(TimeProvider.System, logging);
if (options.Gallery)
{
    GalleryScene.Register(host);
    return DesktopApp.Run(host, options with { StartScene = GalleryScene.Name });
}
DesktopPlatform.Register(host);
HubApp.RegisterScenes(host, HubOptions.Parse(args));
return DesktopApp.Run(host, options with { StartScene = SceneNames.Splash });
