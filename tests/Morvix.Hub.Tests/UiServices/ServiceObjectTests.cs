/*
 * Checks the long-lived service objects of the first scene and the theme they supply. One test
 * holds on to the UI and sound services across the change from splash to login and expects the
 * very same instances afterwards. The others stay in the splash scene and read sprites and palette
 * from UIManager, looking at decoded pixels and borders instead of file names.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Morvix.Engine.Rendering;
using Morvix.Engine.UI;
using Morvix.Hub.Sound;
using Morvix.Hub.Theme;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Tests.UiServices;

public sealed class ServiceObjectTests : IDisposable
{
    private readonly UiHub ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void The_first_scene_holds_the_three_service_objects_which_register_and_outlive_the_splash()
    {
        var engine = ui.Hub.Host.Engine;
        // Names that are not found drop out of the filtered list, so a failure shows which object
        // is missing.
        Assert.Equal(["GameManager", "UIManager", "SoundManager"],
            new[] { "GameManager", "UIManager", "SoundManager" }.Where(n => engine.Find(n) != null));
        Assert.Equal("MORVIX", ui.Driver.Find("Canvas/Title")!.GetBehaviour<Label>()!.Text);
        var (uiManager, sound) = (ui.UI, ui.Sound);

        ui.GoToLogin();

        Assert.Same(uiManager, engine.Find("UIManager")!.GetBehaviour<UIManager>());
        Assert.Same(sound, engine.Find("SoundManager")!.GetBehaviour<SoundManager>());
        // The title belonged to the splash canvas. Its absence proves that the scene really
        // changed, without which the two checks above would mean little.
        Assert.Null(ui.Driver.Find("Canvas/Title"));
    }

    [Fact]
    public void Every_theme_picture_is_decoded_from_the_shipped_files_and_buttons_keep_their_corners()
    {
        var buttons = ui.UI.ButtonSprites;
        Sprite[] all = [buttons.Green, buttons.Yellow, buttons.Red, buttons.Gray, buttons.Blue, buttons.DarkBlue,
            buttons.Black, buttons.DarkRounded, buttons.DarkRoundedContainer];
        Assert.All(all, s => Assert.Equal((96, 96, true), (s.Texture.Width, s.Texture.Height, s.IsSliced)));
        // Half of the 96 pixel width is 48, so a border below that leaves a middle strip to
        // stretch between the two sides.
        Assert.All(all, s => Assert.True(s.Border.X is > 20 and < 48));

        var coins = ui.UI.CoinSprites;
        Assert.All(new[] { coins.Token, coins.Gold, coins.Diamond, coins.Cash },
            s => Assert.Equal((128, 128, false), (s.Texture.Width, s.Texture.Height, s.IsSliced)));
        Assert.Empty(ui.Hub.Host.Logs.Messages(LogLevel.Error));
        Assert.Empty(ui.Hub.Host.Logs.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The number is the position of the strongest channel in a pixel: 0 for red, 1 for green, 2
    /// for blue.
    /// </summary>
    public static TheoryData<string, int> DominantChannels => new()
    {
        { "Green", 1 }, { "Red", 0 }, { "Blue", 2 }, { "Token", 2 }, { "Gold", 0 },
    };

    [Theory]
    [MemberData(nameof(DominantChannels))]
    public void The_pictures_hold_their_colours_and_transparent_corners(string name, int channel)
    {
        var b = ui.UI.ButtonSprites;
        var c = ui.UI.CoinSprites;
        var sprite = name switch
        {
            "Green" => b.Green,
            "Red" => b.Red,
            "Blue" => b.Blue,
            "Token" => c.Token,
            _ => c.Gold,
        };
        var t = sprite.Texture;
        // Pixels lie row by row with four bytes each. For a 96 by 96 button the centre is (48 * 96
        // + 48) * 4 = byte 18624.
        var centre = ((t.Height / 2) * t.Width + t.Width / 2) * 4;
        var rgb = t.Pixels.AsSpan(centre, 3).ToArray();

        // IndexOf returns the first match, so if two channels tie for the maximum the lower one
        // counts.
        Assert.Equal(channel, Array.IndexOf(rgb, rgb.Max()));
        Assert.Equal(255, t.Pixels[centre + 3]);
        // Byte 3 is the alpha of the first pixel, which is a corner of the picture.
        Assert.Equal(0, t.Pixels[3]);
    }

    [Fact]
    public void Every_palette_colour_is_filled_within_0_to_1()
    {
        var p = ui.UI.ColorPalette;
        PaletteColor[] all = [p.primary, p.secondary, p.TextPrimary, p.TextSecondary, p.TextShadow, p.Red, p.Green, p.Blue, p.Yellow];
        Assert.All(all, c => Assert.All(new[] { c.R, c.G, c.B, c.A }, v => Assert.InRange(v, 0f, 1f)));
        Assert.Equal(9, all.Distinct().Count());
        Assert.All(all, c => Assert.True(c.A > 0));
        Assert.Equal(new Vector4(1, 200 / 255f, 61 / 255f, 1), new Vector4(p.primary.R, p.primary.G, p.primary.B, p.primary.A));
    }
}
