using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Menu;

namespace Arena.Game.Scenes;

/// <summary>What the intro scene is made of, for tests.</summary>
public sealed record IntroParts(Intro Intro, Animator Animator, Button Skip);

/// <summary>
/// The first scene: the games-service client is switched on and the sign-in starts while the
/// title fades in and out on black; the end of the fade, a click or a key loads the menu.
/// </summary>
public static class IntroScene
{
    public const float TitleSeconds = 2.4f;

    public static void Build(Scene scene) => Build(scene, SceneNames.Menu);

    public static IntroParts Build(Scene scene, string menuScene)
    {
        scene.Environment.Sky = new SkyMaterial { Top = Color.Black, Horizon = Color.Black };
        scene.CreateEntity("Google Log In").AddComponent<IntroGoogleLogIn>();
        var intro = scene.CreateEntity("Intro").AddComponent<Intro>();
        intro.Scene = menuScene;

        var canvas = Ui.Canvas(scene, "Intro Canvas");
        Ui.Image(canvas, "Intro Background", UiPlace.Fill(), Color.Black);
        var title = Ui.Label(canvas, "Intro Title", UiPlace.At(UiPlace.Center, 0, 20, 900, 140), "ARENA", 110);
        title.FontStyle = FontStyle.Bold;
        var tagline = Ui.Label(canvas, "Intro Tagline", UiPlace.At(UiPlace.Center, 0, -70, 900, 44), "how long can you hold the floor?", 30,
            color: new Color(200, 210, 230));
        title.Color = title.Color.WithAlpha(0f);
        tagline.Color = tagline.Color.WithAlpha(0f);

        // The whole screen is one invisible button, so any click or Enter/Space goes on at once.
        var skip = Ui.Image(canvas, "Skip", UiPlace.Fill(), Color.Clear).Entity.AddComponent<Button>();
        skip.OnClick = intro.ChangeScene;
        var scope = canvas.AddComponent<FocusScope>();
        scope.FirstSelected = skip.Entity;
        scope.OnCancel = intro.ChangeScene;

        var animator = intro.Entity.AddComponent<Animator>();
        animator.AddState(new AnimatorState("Title", TitleSeconds)
        {
            OnProgress = p =>
            {
                // In over the first quarter, held, out over the last quarter.
                float alpha = Math.Clamp(MathF.Min(p / 0.25f, (1f - p) / 0.25f), 0f, 1f);
                title.Color = title.Color.WithAlpha(alpha);
                tagline.Color = tagline.Color.WithAlpha(alpha * 0.9f);
            },
            OnEnd = intro.ChangeScene,
        });
        return new IntroParts(intro, animator, skip);
    }
}
