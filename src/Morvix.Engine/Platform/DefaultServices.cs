using Microsoft.Extensions.Logging;

namespace Morvix.Engine.Platform;

/// <summary>
/// The services every host starts with, so that a headless host runs the same code as a window:
/// a backend replaces the ones it does better by adding its own under the same interface.
/// </summary>
public static class DefaultServices
{
    public static void Register(ServiceRegistry services, ILoggerFactory loggerFactory)
    {
        services.Add<ITextMeasurer>(ApproximateTextMeasurer.Instance);
        services.Add<IClipboard>(new MemoryClipboard());
        services.Add<IAudioSystem>(new SilentAudioSystem());
        services.Add<IRandom>(new SystemRandom());
        services.Add<IImageDecoder>(new PngDecoder(loggerFactory.CreateLogger("Images")));
    }
}
