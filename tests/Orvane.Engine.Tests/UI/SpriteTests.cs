/*
 * Checks that a painted sprite knows its size from its constructor arguments and needs the
 * painter's result only for Pixels. One test holds the painter at a gate while it reads the size;
 * the other lets it return too few pixels.
 */
namespace Orvane.Engine.Tests.UI;

public sealed class SpriteTests
{
    [Fact]
    public void A_painted_picture_answers_its_size_while_its_painter_works_and_its_pixels_once_done()
    {
        using var gate = new ManualResetEventSlim();
        var red = Color.FromHex(0xFF0000);
        var blue = Color.FromHex(0x0000FF);
        var sprite = new Sprite("halves", 2, 1, () =>
        {
            // The time limit ends the wait if an assertion fails before the gate is opened.
            gate.Wait(TimeSpan.FromSeconds(30));
            return new[] { red, blue };
        });

        // Laying the picture out must never wait for the painter (the art is made while the park is built).
        Assert.True(sprite.IsPicture);
        Assert.Equal(2f, sprite.Aspect);
        Assert.Equal((2, 1), (sprite.PixelWidth, sprite.PixelHeight));

        gate.Set();
        Assert.Equal(new[] { red, blue }, sprite.Pixels);
        Assert.Same(sprite.Pixels, sprite.Pixels);
    }

    [Fact]
    public void A_painter_that_makes_the_wrong_number_of_pixels_is_reported_when_the_pixels_are_read()
    {
        var sprite = new Sprite("short", 2, 2, () => new[] { Color.White });

        Assert.True(sprite.IsPicture);
        // A 2 by 2 picture needs four pixels and the painter returns one, yet building the sprite
        // and asking IsPicture raise nothing.
        Assert.Throws<ArgumentException>(() => sprite.Pixels);
    }
}
