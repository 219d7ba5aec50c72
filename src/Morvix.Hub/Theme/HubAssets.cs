using System.Numerics;
using Microsoft.Extensions.Logging;
using Morvix.Engine;
using Morvix.Engine.Platform;
using Morvix.Engine.Rendering;

namespace Morvix.Hub.Theme;

/// <summary>
/// Reads the pictures and sounds shipped with the hub (the Assets folder). A missing or unreadable
/// file is logged and gives a placeholder picture or a silent clip, never an exception.
/// </summary>
public sealed class HubAssets
{
    /// <summary>Corner size of the 96-pixel button pictures, kept unstretched by nine-slicing.</summary>
    public const float ButtonBorder = 30;

    private readonly string folder;
    private readonly IImageDecoder decoder;
    private readonly ILogger log;

    public HubAssets(EngineHost host)
    {
        folder = host.Services.Get<IAppFolders>().AssetsPath;
        log = host.LoggerFactory.CreateLogger(nameof(HubAssets));
        decoder = host.Services.Get<IImageDecoder>();
    }

    public ButtonSprites LoadButtonSprites() => new()
    {
        Green = Button("Green"),
        Yellow = Button("Yellow"),
        Red = Button("Red"),
        Gray = Button("Gray"),
        Blue = Button("Blue"),
        DarkBlue = Button("DarkBlue"),
        Black = Button("Black"),
        DarkRounded = Button("DarkRounded"),
        DarkRoundedContainer = Button("DarkRoundedContainer"),
    };

    public CoinSprites LoadCoinSprites() => new()
    {
        Token = Sprite("CoinToken"),
        Gold = Sprite("CoinGold"),
        Diamond = Sprite("CoinDiamond"),
        Cash = Sprite("CoinCash"),
    };

    /// <summary>A picture of Sprites/{name}.png, nine-sliced when <paramref name="border"/> is given.</summary>
    public Sprite Sprite(string name, float border = 0)
    {
        var texture = new Texture(1, 1);
        texture.LoadImage(decoder, Read(Path.Combine("Sprites", name + ".png")));
        return new Sprite(texture, null, new Vector4(border), name);
    }

    /// <summary>The clip of Sounds/{name}.wav.</summary>
    public AudioClip Clip(IAudioSystem audio, string name)
    {
        var bytes = Read(Path.Combine("Sounds", name + ".wav"));
        try { return audio.LoadClip(name, ".wav", bytes); }
        catch (Exception e)
        {
            log.LogError(e, "Sound {Name} could not be loaded", name);
            return new AudioClip(name, null);
        }
    }

    private Sprite Button(string colour) => Sprite("Button" + colour, ButtonBorder);

    private byte[] Read(string relative)
    {
        try { return File.ReadAllBytes(Path.Combine(folder, relative)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError("Asset {Path} could not be read: {Reason}", relative, e.Message);
            return [];
        }
    }
}
