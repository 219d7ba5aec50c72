using Microsoft.Extensions.Logging;
using Morvix.Desktop;
using Morvix.Desktop.DeepLinks;
using Morvix.Desktop.Gallery;
using Morvix.Desktop.Storage;
using Morvix.Engine;
using Morvix.Hub;
using Morvix.Hub.App;

// The credential store tried on the hub's behalf (see CredentialStoreProbe): nothing else of the program runs.
if (CredentialStoreProbe.IsProbe(args)) return CredentialStoreProbe.Answer(args);

// A hub of this user already runs: hand it the link and leave. A hub started by a link does not read it.
var links = new DeepLinkSettings();
if (DeepLinkChannel.ForwardIfRunning(args, links)) return 0;
args = DeepLinkChannel.WithoutLinks(args, links);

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
    GalleryScene.Register(host, options.GalleryRows);
    return DesktopApp.Run(host, options with { StartScene = GalleryScene.Name });
}
HubServices.Register(host, links);
HubApp.RegisterScenes(host, HubOptions.Parse(args));
return DesktopApp.Run(host, options with { StartScene = SceneNames.Splash });
