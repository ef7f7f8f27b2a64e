using Kestrune.Engine;
using static Kestrune.Game.UiKit;

namespace Kestrune.Game;

/// <summary>
/// Assembles "BikeShop2": the six bikes on the menu's turntable, one shown at a time, with the
/// points, the bike's name and price, the arrows, a lock over a locked bike, its video button
/// (whose label is the count text), the drive button and the way back.
/// </summary>
public static class BikeShopBuilder
{
    public const string SceneName = "BikeShop2";

    public static void Build(Runtime runtime, GameSettings settings)
    {
        var spinner = Showroom.Build(runtime);
        var models = new GameObject[BikeModels.Count];
        for (int i = 0; i < models.Length; i++) models[i] = BikeModels.Build(spinner, i + 1);
        var sounds = runtime.CreateObject("Sounds");
        var click = SceneAudio.Source(sounds, "ClickSound", SoundRecipes.Click, loop: false);
        SceneAudio.Music(sounds, "ShopMusic", SoundRecipes.Music);

        var shop = runtime.CreateObject("BikeShop").AddComponent<BikeShopScript>();
        shop.Settings = settings;
        shop.clickSound = click;
        shop.bike1 = models[0]; shop.bike2 = models[1]; shop.bike3 = models[2];
        shop.bike4 = models[3]; shop.bike5 = models[4]; shop.bike6 = models[5];

        var canvas = Canvas(runtime, "Canvas");
        BigButton(canvas, "Back", At(TopLeft, 96f, 70f, 160f, 84f), "BACK", Slate, fontSize: 36f).Clicked += shop.GotoMenu;
        canvas.AddComponent<BackKey>().Pressed += shop.GotoMenu;
        Label(canvas, "Title", At(Top, 60f, 70f, 420f, 80f), "BIKE SHOP", 64f, Rgba.White, outline: true);

        var points = Panel(canvas, "Points", At(Top, 0f, 170f, 440f, 80f), Ink.WithAlpha(210));
        Icon(points, "Trophy", At(new System.Numerics.Vector2(0f, 0.5f), 44f, 0f, 52f, 52f), "trophy", Accent);
        Label(points, "PointsLabel", At(new System.Numerics.Vector2(0f, 0.5f), 184f, 0f, 200f, 50f), "POINTS", 34f, Soft, TextAlign.Left);
        shop.yourPointsText = Label(points, "PointsText", At(new System.Numerics.Vector2(1f, 0.5f), -110f, 0f, 190f, 56f), "0", 46f, Accent, TextAlign.Right);

        var locked = Panel(canvas, "Lock", At(Top, 0f, 320f, 600f, 110f), Ink.WithAlpha(225));
        Icon(locked, "LockIcon", At(new System.Numerics.Vector2(0f, 0.5f), 60f, 0f, 70f, 70f), "lock", Accent);
        Label(locked, "LockTitle", At(Top, 40f, 32f, 480f, 40f), "LOCKED", 34f, Rgba.White, outline: true);
        shop.lockText = Label(locked, "LockText", At(Top, 40f, 76f, 500f, 36f), "", 28f, Soft).Require<Text>();
        shop.lockPanel = locked;

        // the arrow keys browse the bikes, as the arrows on screen do, wherever the focus is
        var left = IconButton(canvas, "GoLeft", At(Top, -280f, 580f, 110f, 110f), "arrow-left", Ink.WithAlpha(210), Rgba.White);
        left.Clicked += shop.GoLeft;
        left.Shortcuts = [Key.Left];
        var right = IconButton(canvas, "GoRight", At(Top, 280f, 580f, 110f, 110f), "arrow-right", Ink.WithAlpha(210), Rgba.White);
        right.Clicked += shop.GoRight;
        right.Shortcuts = [Key.Right];

        shop.bikeNameText = Label(canvas, "BikeName", At(Top, 0f, 765f, 560f, 80f), "", 70f, Rgba.White, outline: true);
        shop.bikePriceText = Label(canvas, "BikePrice", At(Top, 0f, 840f, 400f, 56f), "", 48f, Accent, outline: true);

        // the five video buttons share one place; the shop shows at most one, the locked bike's
        var videos = new GameObject[5];
        var counts = new Text[5];
        for (int n = 2; n <= 6; n++)
        {
            var button = BigButton(canvas, $"bike{n}_video", At(Top, 0f, 940f, 600f, 92f), "", Cool, "play", 30f);
            int bike = n;
            button.Clicked += () => shop.ShowAd(bike);
            videos[n - 2] = button.GameObject;
            // the count text is the button's own label, so it comes and goes with it
            counts[n - 2] = button.GameObject.FindChild("Label")!.Require<Text>();
        }
        shop.bike2_video = videos[0]; shop.bike3_video = videos[1]; shop.bike4_video = videos[2];
        shop.bike5_video = videos[3]; shop.bike6_video = videos[4];
        shop.t_bike2 = counts[0]; shop.t_bike3 = counts[1]; shop.t_bike4 = counts[2];
        shop.t_bike5 = counts[3]; shop.t_bike6 = counts[4];

        var drive = BigButton(canvas, "Drive", At(Top, 0f, 1042f, 420f, 96f), "DRIVE", Accent, "play", 48f);
        drive.Clicked += shop.OpenGameScene;
        shop.driveBtn = drive.GameObject;
        // the shop opens with Drive focused, so Enter rides the bike shown
        canvas.AddComponent<UiPanel>().DefaultFocus = drive;
    }
}
