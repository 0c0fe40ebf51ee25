/*
 * Checks the pixels that are prepared ahead of a texture upload. One test rebuilds the full
 * picture and each smaller copy step by step in a single buffer and compares them with the
 * prepared levels; the other pins down when Take hands the prepared pixels out.
 */
using Tarvix.Desktop;

namespace Tarvix.Tests;

public sealed class TexturePixelsTests
{
    [Theory]
    [InlineData(7, 5)]
    [InlineData(64, 3)]
    [InlineData(1, 9)]
    public unsafe void A_prepared_picture_is_what_an_upload_at_once_makes(int width, int height)
    {
        var texture = new Texture("Noise", width, height) { HasMipmaps = true };
        var random = new Random(width * height);
        for (var y = 0; y < height; y++)
        {
            var row = texture.EditRow(y);
            for (var x = 0; x < width; x++)
            {
                row[x] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
            }
        }

        // An upload at once makes each smaller copy over the one before, in a single buffer.
        var levels = TexturePixels.Levels.Of(texture);
        var buffer = new Color32[width * height];
        TexturePixels.Multiply(texture.Pixels, buffer);
        Assert.Equal(buffer, levels.Full);
        fixed (Color32* pixels = buffer)
        {
            // The sizes halve and round down until a side is 1: 7 by 5 gives 3 by 2 and 1 by 1, 64
            // by 3 gives only 32 by 1, and 1 by 9 gives no smaller copy.
            foreach (var (levelWidth, levelHeight, start) in levels.Sizes)
            {
                TexturePixels.Halve(pixels, pixels, width, height);
                (width, height) = (width / 2, height / 2);
                Assert.Equal((width, height), (levelWidth, levelHeight));
                Assert.Equal(buffer[..(width * height)], levels.Smaller[start..(start + width * height)]);
            }
        }

        Assert.True(width == 1 || height == 1);
    }

    [Fact]
    public void A_prepared_picture_is_handed_over_once_and_only_for_an_upload_of_all_of_it()
    {
        var prepared = new TexturePixels();
        var texture = new Texture("Picture", 4, 4) { HasMipmaps = true };
        prepared.Prepare(texture);

        // A request for some of the rows gets nothing and leaves the prepared picture in place, or
        // the next line would fail.
        Assert.Null(prepared.Take(texture, 1, 3));
        Assert.NotNull(prepared.Take(texture, 0, 4));

        // A later upload follows an edit, which the prepared pixels know nothing of.
        Assert.Null(prepared.Take(texture, 0, 4));
    }
}
