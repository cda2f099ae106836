/*
 * Renders sprite shapes to pixels with SpriteRaster and checks the alpha and colour of chosen
 * points, indexed as [x, y]. One theory runs over the icon shapes with general limits, while the
 * facts look at particular shapes and at the keys under which equal rasters are shared. Nothing
 * here needs a world or a UI fixture.
 */
namespace Tilewright.Engine.Tests.Ui;

public class SpriteRasterTests
{
    /// <summary>
    /// Lists the enum values minus the four that are not icons, so a newly added shape is tested
    /// without touching this code.
    /// </summary>
    public static TheoryData<SpriteShape> IconShapes()
    {
        var data = new TheoryData<SpriteShape>();
        foreach (var shape in Enum.GetValues<SpriteShape>())
        {
            if (shape is not (SpriteShape.Pixels or SpriteShape.RoundedRect or SpriteShape.Ring or SpriteShape.Rectangle))
            {
                data.Add(shape);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(IconShapes))]
    public void Every_icon_is_a_visible_mask_inside_its_square(SpriteShape shape)
    {
        var raster = SpriteRaster.Render(Sprite.Icon(shape));

        Assert.Equal(SpriteRaster.IconResolution, raster.Width);
        int opaque = 0;
        int transparent = 0;
        for (int y = 0; y < raster.Height; y++)
        {
            for (int x = 0; x < raster.Width; x++)
            {
                byte a = raster[x, y].A;
                // Only fully solid and fully clear pixels are counted; soft edge pixels fall into
                // neither group.
                opaque += a == 255 ? 1 : 0;
                transparent += a == 0 ? 1 : 0;
            }
        }
        int total = raster.Width * raster.Height;
        // At least 5 and at most 95 percent must be solid, which catches both an empty picture and
        // a filled square. For 256 by 256 pixels that is 3276 to 62259.
        Assert.InRange(opaque, total / 20, total * 95 / 100);
        Assert.True(transparent > total / 20, $"{shape}: only {transparent} clear pixels");
        // The outermost pixel ring stays clear so stretched icons do not bleed at their edges.
        Assert.Equal(0, raster[0, 0].A);
        Assert.Equal(0, raster[raster.Width - 1, raster.Height - 1].A);
    }

    [Fact]
    public void Circle_ring_and_corner_texture_cover_what_they_should()
    {
        var circle = SpriteRaster.Render(Sprite.Circle());
        // Distances from the centre at 128 decide: (3, 128) is 125 away and solid, while (20, 20)
        // is about 153 away and clear.
        Assert.Equal(255, circle[128, 128].A);
        Assert.Equal(255, circle[3, 128].A);
        Assert.Equal(0, circle[20, 20].A);

        var ring = SpriteRaster.Render(Sprite.Ring(thickness: 0.1f));
        // The ring is clear in the middle, solid 118 from the centre and clear again at 88, so the
        // band is thin and lies at the rim.
        Assert.Equal(0, ring[128, 128].A);
        Assert.Equal(255, ring[10, 128].A);
        Assert.Equal(0, ring[40, 128].A);

        var corner = SpriteRaster.Render(Sprite.RoundedRect(24));
        Assert.Equal(SpriteRaster.CornerResolution, corner.Width);
        Assert.Equal(255, corner[64, 64].A);
        Assert.True(corner[64, 1].A > 240); // the middle column reaches the edge: stretched sides stay solid
        Assert.Equal(0, corner[0, 0].A);
    }

    [Fact]
    public void Details_are_darker_and_cut_outs_are_clear()
    {
        var hat = SpriteRaster.Render(Sprite.Icon(SpriteShape.Hat));
        // Samples the middle column at row 161 for the band and row 76 for the crown. Both belong
        // to the hat, but the band's red must be under half the crown's.
        var band = hat[128, (int)(0.63f * 256)];
        var crown = hat[128, (int)(0.3f * 256)];
        Assert.Equal(255, band.A);
        Assert.True(band.R < crown.R / 2, $"band {band}, crown {crown}");

        var video = SpriteRaster.Render(Sprite.Icon(SpriteShape.Video));
        Assert.Equal(0, video[135, 128].A);
        Assert.Equal(255, video[40, 128].A);
    }

    [Fact]
    public void Equal_shapes_share_a_key_and_pictures_have_none()
    {
        // Size is not part of the key, so rings of 100 and 300 share one raster, but thickness is.
        // The corner radius is left out too, which lets a rounded rect and a pill share.
        Assert.Equal(SpriteRaster.KeyOf(Sprite.Ring(100, 0.1f)), SpriteRaster.KeyOf(Sprite.Ring(300, 0.1f)));
        Assert.NotEqual(SpriteRaster.KeyOf(Sprite.Ring(100, 0.1f)), SpriteRaster.KeyOf(Sprite.Ring(100, 0.2f)));
        Assert.Equal(SpriteRaster.KeyOf(Sprite.RoundedRect(10)), SpriteRaster.KeyOf(Sprite.Pill()));
        // A picture brings its own pixels and has no shape to draw, so both KeyOf and Render
        // refuse it with an ArgumentException.
        var picture = Sprite.FromPixels("Picture", new PixelImage(2, 2));
        Assert.Throws<ArgumentException>(() => SpriteRaster.KeyOf(picture));
        Assert.Throws<ArgumentException>(() => SpriteRaster.Render(picture));
    }
}
