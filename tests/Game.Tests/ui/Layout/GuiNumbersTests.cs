using System;
using System.Linq;
using System.Text;
using Engine;
using GuiObjectsDataNamespace;
using Xunit;

namespace Talvane.Tests.Ui.Layout;

public sealed class GuiNumbersTests : IDisposable
{
    private const int Atlas = 1024;

    private readonly GameHost _game = new();
    private readonly SpriteUI _layer;
    private readonly GuiManager _gui;

    public GuiNumbersTests()
    {
        _layer = new GameObject("ui").AddComponent<SpriteUI>();
        _layer.SetMaterial(new Material("ui") { MainTexture = new Texture2D(Atlas, Atlas) });
        _gui = new GameObject("gui").AddComponent<GuiManager>();
        _gui.DefaultSpriteUI = _layer;
    }

    public void Dispose() => _game.Dispose();

    // Where every digit sprite starts: shown, on an atlas cell outside the strip.
    private static readonly Vector2 s_untouched = new(0f, 1f);

    // The shop's digit strip, with as many sprites as the row has digits, made on the layer.
    private GuiNumbers Row(int digits)
    {
        var row = new GuiNumbers
        {
            UvLeft = GuiShopNumbers.UvLeft,
            UvTop = GuiShopNumbers.UvTop,
            UvWidth = GuiShopNumbers.UvWidth,
            UvHeight = GuiShopNumbers.UvHeight,
        };
        for (int i = 0; i < digits; i++)
        {
            row.Sprites[i] = _layer.AddElement(new Vector2(100 - (20 * i), 10), 20, 26, 1, 0, 0, row.UvWidth, row.UvHeight);
        }

        return row;
    }

    // Sprite i as the i-th character: its digit when it shows one, '-' when it is hidden (its
    // corners at the origin in the batch's mesh after the frame), '.' when it still shows the cell
    // it was made with; least significant first.
    private string Shown(GuiNumbers row)
    {
        _game.Host.Step();
        Vector3[] corners = _layer.mesh!.Vertices;
        var text = new StringBuilder();
        foreach (Sprite? sprite in row.Sprites.Where(s => s is not null))
        {
            int first = 4 * sprite!.index;
            if (sprite.hidden)
            {
                Assert.All(corners[first..(first + 4)], c => Assert.Equal(Vector3.Zero, c));
                text.Append('-');
                continue;
            }

            Assert.Contains(corners[first..(first + 4)], c => !c.Equals(Vector3.Zero));
            Vector2 uv = sprite.lowerLeftUV;
            if (uv.Equals(s_untouched))
            {
                text.Append('.');
            }
            else
            {
                // Digit d's cell starts d cells right of digit 0, on the strip's row.
                Assert.Equal(1f - ((float)row.UvTop / Atlas), uv.Y);
                text.Append((char)('0' + (((int)MathF.Round(uv.X * Atlas) - row.UvLeft) / row.UvWidth)));
            }
        }

        return text.ToString();
    }

    [Theory]
    [InlineData(7, 99999, "7----.")]
    [InlineData(120, 99999, "021--.")]
    [InlineData(10000, 99999, "00001.")]
    [InlineData(123456, 99999, "99999.")] // clamped
    [InlineData(12345, 9999, "9999-.")]
    [InlineData(0, 99999, "0----.")]
    [InlineData(-1, 99999, "-----.")] // hides the row; the sixth sprite is never touched
    public void A_number_is_written_right_to_left_without_leading_zeros(int number, int max, string shown)
    {
        GuiNumbers row = Row(6);

        _gui.ShowNumbers(row, number, max);

        Assert.Equal(shown, Shown(row));
    }

    [Fact]
    public void A_shorter_row_shows_the_digits_it_has_and_a_smaller_number_hides_the_ones_it_no_longer_needs()
    {
        GuiNumbers hits = Row(2);

        _gui.ShowNumbers(hits, 120, 99999);
        Assert.Equal("02", Shown(hits));

        _gui.ShowNumbers(hits, 4, 99999);
        Assert.Equal("4-", Shown(hits));

        _gui.ShowNumbers(hits, -1, 99999);
        Assert.Equal("--", Shown(hits));
        Assert.Empty(_game.Host.Errors);
    }

    [Fact]
    public void Without_a_screen_layer_nothing_is_written()
    {
        GuiNumbers row = Row(6);
        _gui.DefaultSpriteUI = null;

        _gui.ShowNumbers(row, 120, 99999);

        Assert.Equal("......", Shown(row));
    }
}
