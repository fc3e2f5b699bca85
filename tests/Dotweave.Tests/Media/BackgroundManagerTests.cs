/*
 * Checks the background picker of a headless game by calling OnStart and OnChangeBg by hand and
 * comparing the sprites shown on bg and captureBg. The picker counts loads in changeBgCount and
 * swaps the sprite on the third call, so the tests follow that counter as well as the picture. One
 * test covers the normal set, one cuts the set down to its edge cases, and one reads the generated
 * pictures' pixels for brightness. The manager is reached through a static instance, and the
 * shared scene collection keeps these tests from running in parallel with others in it.
 */
using Dotweave.Media;

namespace Dotweave.Tests.Media;

[Collection(SceneCollection.Name)]
public sealed class BackgroundManagerTests
{
    [Fact]
    public void Every_third_load_picks_again_from_all_but_the_last_picture_on_both_images()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.StartInGame(dir.Path);
        var m = BackgroundManager.instance!;
        Assert.True(m.bgSprites.Length >= 4);
        m.OnStart();
        Assert.Same(m.bgSprites[0], m.bg.overrideSprite);
        Assert.Same(m.bgSprites[0], m.captureBg.overrideSprite);

        var seen = new HashSet<Sprite>();
        // 600 loads make 200 picks, enough for every eligible picture to turn up with near
        // certainty. Loads 1 and 2 leave the count at 1 and 2, and load 3 picks and sets it back
        // to 0.
        for (int load = 1; load <= 600; load++)
        {
            var before = m.bg.overrideSprite;
            m.OnChangeBg();
            if (load % 3 != 0)
            {
                Assert.Same(before, m.bg.overrideSprite);
                Assert.Equal(load % 3, m.changeBgCount);
            }
            else
            {
                Assert.Equal(0, m.changeBgCount);
                seen.Add(m.bg.overrideSprite!);
            }
            Assert.Same(m.bg.overrideSprite, m.captureBg.overrideSprite);
        }
        Assert.DoesNotContain(m.bgSprites[^1], seen);
        Assert.Equal(m.bgSprites.Length - 1, seen.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void With_one_or_two_pictures_the_pick_is_always_the_first(int count)
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.StartInGame(dir.Path);
        var m = BackgroundManager.instance!;
        // The pick leaves out the last entry, so two pictures leave one choice, and a single
        // picture must still give index 0. Skipping the first sprite makes index 0 a different
        // picture from the full set's.
        m.bgSprites = m.bgSprites.Skip(1).Take(count).ToArray();
        m.OnStart();
        for (int i = 0; i < 30; i++)
        {
            m.OnChangeBg();
            Assert.Same(m.bgSprites[0], m.bg.overrideSprite);
        }
    }

    [Fact]
    public void Pictures_are_dark_and_low_contrast_so_paths_stay_readable()
    {
        foreach (var sprite in BackgroundPictures.Sprites)
        {
            var px = sprite.texture.Pixels;
            float min = 1, max = 0;
            for (int i = 0; i < px.Length; i += 4)
            {
                // Rec. 709 luma scaled to 0..1; the weights add up to 1, so a white pixel gives 1.
                float l = (0.2126f * px[i] + 0.7152f * px[i + 1] + 0.0722f * px[i + 2]) / 255f;
                min = MathF.Min(min, l);
                max = MathF.Max(max, l);
                Assert.Equal(255, px[i + 3]);
            }
            Assert.True(max < 0.25f, $"{sprite.name} is too bright ({max:0.00})");
            Assert.True(max - min > 0.02f, $"{sprite.name} is a flat colour, not a gradient");
        }
        // Packs the first pixel of each picture into one RGB number; two pictures with the same
        // first pixel would lower the distinct count.
        Assert.Equal(BackgroundPictures.Sprites.Length, BackgroundPictures.Sprites.Select(s => s.texture.Pixels[0] << 16 | s.texture.Pixels[1] << 8 | s.texture.Pixels[2]).Distinct().Count());
    }
}
