using Microsoft.Extensions.Logging.Abstractions;
using Morvix.Engine.Platform;

namespace Morvix.Engine.Tests.Platform;

public sealed class PngDecoderTests
{
    private readonly PngDecoder decoder = new(NullLogger.Instance);

    // 3 × 5 RGBA, half the pixels half transparent; its rows use the five row filters in turn
    // (none, sub, up, average, Paeth), written by a few lines of Python's zlib.
    private const string AllFilters =
        "iVBORw0KGgoAAAANSUhEUgAAAAMAAAAFCAYAAACAcVaiAAAAP0lEQVR4nGNgYDjx301kQUOPRsV/RrmofQ1uIjfqgbiRSS7qWz0QN4JoZpstAYxG25/XA3EjC1hGBCgj8q0eAGckG3hYz9NBAAAAAElFTkSuQmCC";

    private static readonly byte[] Expected =
    [
        0, 0, 200, 255, 70, 20, 160, 128, 140, 40, 120, 255, 30, 90, 190, 128, 100, 110, 150, 255, 170, 130, 110, 128,
        60, 180, 180, 255, 130, 200, 140, 128, 200, 220, 100, 255, 90, 14, 170, 128, 160, 34, 130, 255, 230, 54, 90, 128,
        120, 104, 160, 255, 190, 124, 120, 128, 4, 144, 80, 255,
    ];

    [Fact]
    public void Every_row_filter_is_undone()
    {
        Assert.True(decoder.TryDecode(Convert.FromBase64String(AllFilters), out var image));
        Assert.Equal((3, 5), (image.Width, image.Height));
        Assert.Equal(Expected, image.Pixels);
    }

    [Theory]
    [InlineData("")]
    [InlineData("bm90IGEgcGljdHVyZQ==")]
    [InlineData("iVBORw0KGgoAAAANSUhEUgAAAAMAAAAF")]
    public void Bytes_that_are_not_a_whole_picture_are_refused(string base64)
    {
        Assert.False(decoder.TryDecode(Convert.FromBase64String(base64), out _));
    }
}
