/*
 * Walks the game's real screens without a window and saves a PNG of five of them for a person to
 * look at. Preview drives the UI by calling its click handlers, lets the game settle between
 * steps, and hands it to Shot, which rasterizes the current draw list and tints the box of each
 * text command over it. Nothing is asserted, so a run fails only when something throws.
 */
using Dotweave.Flow;
using Dotweave.Screens;
namespace Dotweave.Tests.Screens;
[Collection(SceneCollection.Name)]
public sealed class ZzPreview
{
    static void Shot(HeadlessGame g, string name)
    {
        g.RunFrames(1);
        var list = g.DrawList;
        var tex = new Texture2D(list.TargetWidth, list.TargetHeight);
        SoftwareRasterizer.Draw(list, tex);
        // text boxes
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Kind != DrawKind.Text) continue;
            for (int y = (int)c.Y; y < (int)(c.Y + c.H); y++)
                for (int x = (int)c.X; x < (int)(c.X + c.W); x++)
                {
                    // Text boxes can reach past the picture, and a pixel outside it must not be
                    // turned into an array index.
                    if (x < 0 || y < 0 || x >= tex.width || y >= tex.height) continue;
                    // Four bytes a pixel, row by row: at width 540, pixel (3, 2) starts at (2 *
                    // 540 + 3) * 4 = 4332.
                    int k = (y * tex.width + x) * 4;
                    bool edge = y == (int)c.Y || y == (int)(c.Y + c.H) - 1 || x == (int)c.X || x == (int)(c.X + c.W) - 1;
                    // The outline is opaque and the inside at most 45 percent, so what lies under
                    // the text stays visible.
                    float a = edge ? 1f : 0.45f * c.Color.a;
                    tex.Pixels[k] = (byte)(tex.Pixels[k] * (1 - a) + 255 * c.Color.r * a);
                    tex.Pixels[k + 1] = (byte)(tex.Pixels[k + 1] * (1 - a) + 255 * c.Color.g * a);
                    tex.Pixels[k + 2] = (byte)(tex.Pixels[k + 2] * (1 - a) + 255 * c.Color.b * a);
                }
        }
        File.WriteAllBytes($"/tmp/prev_{name}.png", Png.Encode(tex));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Preview(int w, int h)
    {
        // Levels 0 to 6 are complete and 7 is open, the one the play step below enters.
        using var s = new ScreensGame(levels: 45, new HeadlessOptions { ScreenWidth = w, ScreenHeight = h },
            d => { for (int i = 0; i < 7; i++) d.levelDatas[i] = LevelStaged.Complete; d.levelDatas[7] = LevelStaged.Open; });
        var ui = s.Ui; var sz = $"{w}x{h}";
        s.Settle();
        Shot(s.Game, "home_" + sz);
        ui.HomeOnLevelsBtClk(); s.Settle(); Shot(s.Game, "levels_" + sz);
        ui.LevelsOnPlayBtClk(7); s.Settle(); Shot(s.Game, "play_" + sz);
        ui.OnComplete(false); ui.uiRatePopup.OnLoad(); ui.OpenPopup(ui.ratePopup, 0, 0.6f); s.Settle(); ui.uiRatePopup.OnStarClk(3); s.Game.RunFrames(3); Shot(s.Game, "rate_" + sz);
        // Back out popup, play and levels in turn, because the settings button is pressed from
        // home.
        ui.CloseCurrentPopup(); s.Settle(); ui.PlayOnBackBtClk(); s.Settle(); ui.LevelsOnBackBtClk(); s.Settle();
        ui.HomeOnSettingBtClk(); s.Settle(); Shot(s.Game, "settings_" + sz);
    }
}
