/*
 * Builds the menu scene as a tree of entities and hands its pieces to one Menu component, whose
 * methods serve as click actions and as animator callbacks. Build runs in dependency order: the
 * backdrop first, since its impact effect and camera are used later, then the audio sources, the
 * left side, the panels, and near the end the animator layers, which need the finished panels.
 * Each panel slides on its own layer, while StartLayer moves the left side and, when a game
 * starts, the camera and a black curtain.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Audio;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Menu;
using Arena.Game.Scores;
using Arena.Game.Settings;

namespace Arena.Game.Scenes;

/// <summary>What the menu scene is made of, for tests and for the builders that add to it.</summary>
public sealed record MenuParts(
    Menu.Menu Menu,
    Animator Animator,
    TextField Nickname,
    Button Play,
    Button Exit,
    Button Information,
    Button Settings,
    Button Scores,
    MenuPanel InformationPanel,
    MenuSettingsParts SettingsPanel,
    MenuScoresParts ScoresPanel,
    Entity Main,
    GooglePlayGamesManager GamesService,
    MenuBackdropParts Backdrop);

/// <summary>
/// Builds the menu over its little arena: the title, the nickname field, Play, the information,
/// settings and score buttons and Exit on the left, the games-service corner at the bottom right,
/// the seasons' showpieces and countdowns on the right, and the three panels with their slides.
/// The start animation dives into the arena and fades to black before the arena loads.
/// </summary>
public static class MenuScene
{
    public const float EntranceSeconds = 0.6f;
    /// <summary>
    /// The moments inside the start animation are fractions of this length: at 1.1 seconds the left
    /// side is gone after 0.44 and the fade begins at about 0.6.
    /// </summary>
    public const float StartSeconds = 1.1f;
    private const float ColumnWidth = 460f;
    /// <summary>
    /// How far left the side sits while hidden. Its widest piece is the shade, ColumnWidth + 140 =
    /// 600, so 620 clears the screen's edge with 20 to spare; a wider column needs a larger value
    /// here.
    /// </summary>
    private const float Offstage = 620f;

    public static void Build(Scene scene) => Build(scene, SceneNames.Arena);

    public static MenuParts Build(Scene scene, string arenaScene)
    {
        var backdrop = MenuBackdrop.Build(scene);
        var menuEntity = scene.CreateEntity("Menu");
        var menu = menuEntity.AddComponent<Menu.Menu>();
        menu.Scene = arenaScene;
        menu.impactEffect = backdrop.Impact;
        // Gets its layers only near the end of Build, once the entities they move exist.
        menu.animator = menuEntity.AddComponent<Animator>();
        // Playing all along, muted: the settings screen unmutes one while its slider's handle is held.
        menu.backgroundSource = Looping(menuEntity, Sounds.Music);
        menu.shootSource = Looping(menuEntity, Sounds.ShotPreview);

        var canvas = Ui.Canvas(scene, "Menu Canvas");
        SeasonalMenu.Build(scene, backdrop.Camera.Transform);
        // Main holds the keyboard's focus; what slides out when a game starts is its left side.
        var main = Ui.Group(canvas, "Main", UiPlace.Fill());
        var mainScope = main.AddComponent<FocusScope>();
        var side = Ui.Group(main, "Left Side", UiPlace.Fill());
        // Stretched over the full height of the left edge and 600 wide: the column's offset of 60,
        // its width of 460, and 80 beyond it.
        var shade = Ui.Image(side, "Menu Shade", new UiPlace(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(ColumnWidth + 140f, 0f)),
            new Color(8, 12, 22, 175));
        shade.RaycastTarget = false;
        var column = Ui.Group(side, "Column", new UiPlace(UiPlace.Left, UiPlace.Left, UiPlace.Left, new Vector2(60f, 0f), new Vector2(ColumnWidth, 720f)));

        var title = Ui.Label(column, "Title", UiPlace.At(UiPlace.Top, 0, -24, ColumnWidth, 110), "ARENA", 96, TextAlign.Left);
        title.FontStyle = FontStyle.Bold;
        Ui.Label(column, "Subtitle", UiPlace.At(UiPlace.Top, 0, -136, ColumnWidth, 36), "Hold the floor as long as you can.", 24, TextAlign.Left, MenuPanels.CaptionColor);
        Ui.Label(column, "Nickname Caption", UiPlace.At(UiPlace.Top, 0, -198, ColumnWidth, 30), "Nickname", 22, TextAlign.Left, MenuPanels.CaptionColor);
        var nickname = Ui.TextField(column, "Nickname", UiPlace.At(UiPlace.Top, 0, -230, ColumnWidth, 60), "Type your name");
        menu.nicknameField = nickname;
        var play = Ui.Button(column, "Play", UiPlace.At(UiPlace.Top, 0, -314, ColumnWidth, 84), "Play", menu.Play, MenuPanels.AccentColor, 40);
        mainScope.FirstSelected = play.Entity;
        // Three buttons of 144 with two gaps of 14 fill the column exactly (432 + 28 = 460), hence
        // the offsets 0, 158 and 316.
        var row = Ui.Group(column, "Panel Buttons", UiPlace.At(UiPlace.Top, 0, -416, ColumnWidth, 60));
        var information = Ui.Button(row, "Information", UiPlace.At(UiPlace.Left, 0, 0, 144, 60), "Info", menu.Information, MenuPanels.ButtonColor);
        var settings = Ui.Button(row, "Settings", UiPlace.At(UiPlace.Left, 158, 0, 144, 60), "Settings", menu.Options, MenuPanels.ButtonColor);
        var scores = Ui.Button(row, "Scores", UiPlace.At(UiPlace.Left, 316, 0, 144, 60), "Scores", menu.Leaderboard, MenuPanels.ButtonColor);
        var exit = Ui.Button(column, "Exit", UiPlace.At(UiPlace.Top, 0, -494, ColumnWidth, 56), "Exit", menu.Exit, new Color(38, 46, 66, 235));
        // A child of the side, not of the column, so it keeps to the bottom left corner and still
        // slides out with the rest.
        Ui.Label(side, "Keys Hint", UiPlace.At(UiPlace.BottomLeft, 60, 14, ColumnWidth, 28),
            "Tab or arrows: move · Enter: press · Esc: back", 18, TextAlign.Left, new Color(170, 180, 200));
        // Top right: the bottom right holds the seasons' showpieces.
        menu.googlePlay = GamesServicePanel.Build(main, top: true);

        // Closing has two steps: the action given here runs on the back button or Escape, and the
        // one given to Slides below runs only when the panel has finished its way down.
        var informationPanel = InformationPanel(canvas, menu.AnimInformationOff);
        menu.informationPhone = informationPanel.Root;
        menu.informationPC = Ui.Group(canvas, "Information PC", UiPlace.Fill());
        // Needs both audio sources assigned above, because the settings component receives these
        // same instances.
        var settingsPanel = MenuSettingsPanel.Build(canvas, menu.AnimOptionsOff, menu.backgroundSource, menu.shootSource);
        menu.optionsPhone = settingsPanel.Panel.Root;
        menu.optionsScriptAndroid = settingsPanel.Options;
        menu.optionsPC = Ui.Group(canvas, "Options PC", UiPlace.Fill());
        menu.optionsScriptPC = menu.optionsPC.AddComponent<OptionScriptPC>();
        var scoresPanel = MenuScoresPanel.Build(canvas, menu.AnimLeaderboardOff);
        menu.leaderboard = scoresPanel.Panel.Root;

        // Each layer is named after its panel's root and follows its own pair of flags, so one
        // panel can still be closing while another opens.
        MenuPanels.Slides(menu.animator, informationPanel, MenuParam.InformationPhone, MenuParam.InformationBackPhone, menu.BackInformation);
        MenuPanels.Slides(menu.animator, settingsPanel.Panel, MenuParam.OptionsPhone, MenuParam.OptionsBackPhone, menu.BackOptions);
        MenuPanels.Slides(menu.animator, scoresPanel.Panel, MenuParam.Leaderboard, MenuParam.LeaderboardBack, menu.BackLeaderboard);
        StartLayer(canvas, menu, side, backdrop.Camera);
        SavingNotice.Build(scene);

        return new MenuParts(menu, menu.animator, nickname, play, exit, information, settings, scores,
            informationPanel, settingsPanel, scoresPanel, main, menu.googlePlay, backdrop);
    }

    /// <summary>
    /// Both calls put their source on the menu entity, which then holds two of the same type; the
    /// returned reference is what tells music from shot.
    /// </summary>
    private static AudioSource Looping(Entity entity, AudioClip clip)
    {
        var source = entity.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Mute = true;
        source.PlayOnCreate = true;
        return source;
    }

    private static MenuPanel InformationPanel(Entity canvas, Action back)
    {
        var panel = MenuPanels.Panel(canvas, "Information Phone", "How to play", new Vector2(1000, 600), back);
        var box = panel.Box;
        Ui.Label(box, "Rules", UiPlace.At(UiPlace.TopLeft, 36, -100, 928, 150),
            "Crates and enemies drop onto the floating floor. Shoot enemies and pick up crates for points: "
            + "your score raises your level, and your level the damage of your bullets. Weapon crates hand you an "
            + "assault rifle or a rocket launcher until its magazine runs dry. The round ends when your health "
            + "runs out or you fall off, and its score goes into the best scores of its arena size.",
            24, TextAlign.Left);
        MenuPanels.Heading(box, "Controls Heading", UiPlace.At(UiPlace.TopLeft, 36, -268, 400, 34), "Controls");
        (string Action, string Keys)[] controls =
        [
            ("Move", "W A S D or the arrow keys · left stick"),
            ("Look", "click the view, then move the mouse · or hold the right button"),
            ("Fire", "left mouse button · F or Left Ctrl · right trigger"),
            ("Jump and sprint", "Space and Left Shift · A and the left stick button"),
            ("Pause", "Escape · B or Start"),
            ("Full screen", "F11 or Alt+Enter"),
        ];
        // Rows go down in steps of 40 from -310, so the sixth spans -510 to -546 in a box 600
        // high. A seventh would end at -586; an eighth would run out of the box.
        for (int i = 0; i < controls.Length; i++)
        {
            float y = -310 - i * 40;
            Ui.Label(box, controls[i].Action, UiPlace.At(UiPlace.TopLeft, 36, y, 250, 36), controls[i].Action, 22, TextAlign.Left, MenuPanels.CaptionColor);
            Ui.Label(box, controls[i].Action + " Keys", UiPlace.At(UiPlace.TopLeft, 290, y, 674, 36), controls[i].Keys, 22, TextAlign.Left);
        }
        return panel;
    }

    // The menu slides in from the left when it opens ("Back", ended by Stop); Play slides it out,
    // dives into the arena through the sparks and fades to black ("Game", ended by Play2).
    private static void StartLayer(Entity canvas, Menu.Menu menu, Entity side, MenuCamera camera)
    {
        var sideRect = side.GetComponent<RectTransform>()!;
        var curtain = Ui.Image(canvas, "Start Curtain", UiPlace.Fill(), Color.Black.WithAlpha(0f));
        // While the game starts, the curtain takes every pointer and key.
        curtain.Entity.AddComponent<FocusScope>();
        // Inactive until the start animation runs; otherwise this transparent full-screen image
        // and its focus scope would keep input from the menu.
        curtain.Entity.SetActive(false);
        // Read once, so each step of the dive scales the resting values. Scaling the camera's
        // current values instead would compound from frame to frame.
        float radius = camera.radius, height = camera.height;
        // Maps 1 to the resting place and 0 to fully offstage; 0.5 gives -310.
        void Place(float shown) => sideRect.AnchoredPosition = new Vector2(-(1f - shown) * Offstage, 0f);
        // Starts fast and settles gently: 0.5 gives 0.75. It peaks at t = 1 and falls again
        // beyond, so callers must keep t within 0 to 1.
        static float Ease(float t) => 1f - (1f - t) * (1f - t);

        // Waiting and Idle have no length and no next state, so they hold until a flag moves the
        // layer on. Starting has no next state either, so nothing here brings the side back or
        // lifts the curtain.
        menu.animator!.AddLayer("Start")
            .AddState(new AnimatorState("Waiting", 0f) { OnProgress = _ => Place(0f) })
            .AddState(new AnimatorState("Entrance", EntranceSeconds) { OnProgress = p => Place(Ease(p)), OnEnd = menu.Stop, Next = "Idle" })
            .AddState(new AnimatorState("Idle", 0f) { OnProgress = _ => Place(1f) })
            .AddState(new AnimatorState("Starting", StartSeconds)
            {
                OnProgress = p =>
                {
                    curtain.Entity.SetActive(true);
                    // The side leaves in the first 40% of the animation. Without the cap it would
                    // return: at p = 0.8 the product is 2, Ease(2) is 0, and Place(1) would put it
                    // back on screen.
                    Place(1f - Ease(Math.Min(1f, p * 2.5f)));
                    // Squared so the camera starts slowly: halfway through, only a quarter of the
                    // dive is done.
                    float dive = p * p;
                    // Ends at a quarter of the resting radius, while the height below ends at 40%
                    // of its own.
                    camera.radius = radius * (1f - 0.75f * dive);
                    camera.height = height * (1f - 0.6f * dive);
                    // Stays clear until p = 0.55, is half black at 0.775 and fully black at 1,
                    // just as the animation ends; the clamp removes the negative alpha before the
                    // fade.
                    curtain.Color = Color.Black.WithAlpha(Math.Clamp((p - 0.55f) / 0.45f, 0f, 1f));
                },
                OnEnd = menu.Play2,
            })
            .AddTransition("Waiting", "Entrance", a => a.GetBool(MenuParam.Back))
            .AddTransition(null, "Starting", a => a.GetBool(MenuParam.Game));
    }
}
