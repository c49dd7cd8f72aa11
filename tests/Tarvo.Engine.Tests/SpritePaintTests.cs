/*
 * Checks that a painted sprite calls its paint function on the first read of Rgba, keeps the
 * resulting bytes, and rejects a painting whose pixel count does not match its size.
 */
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class SpritePaintTests
{
    [Fact]
    public void A_painted_sprite_is_painted_once_when_its_pixels_are_first_read()
    {
        var painted = 0;
        var sprite = Sprite.Painted("dot", 2, 1, () =>
        {
            painted++;
            return [Color.white, Color.clear];
        });

        Assert.Equal(0, painted);
        Assert.Equal((2, 1), (sprite.width, sprite.height));
        // Kept as the GPU takes them: 8-bit red, green, blue, alpha.
        Assert.Equal(new byte[] { 255, 255, 255, 255, 0, 0, 0, 0 }, sprite.Rgba);
        Assert.Same(sprite.Rgba, sprite.Rgba);
        Assert.Equal(1, painted);
    }

    [Fact]
    public void A_painting_of_the_wrong_size_is_refused_with_the_sprite_named()
    {
        // A 4 by 4 sprite needs 16 colours and gets 15. Painted accepts this, because the function
        // has not run yet; the read of Rgba throws.
        var sprite = Sprite.Painted("badge", 4, 4, () => new Color[15]);

        var e = Assert.Throws<InvalidOperationException>(() => sprite.Rgba);

        Assert.Contains("badge", e.Message);
    }
}
