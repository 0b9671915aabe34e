using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Game.Content;
using Arena.Game.Match;

namespace Arena.Game.Scenes;

/// <summary>
/// Builds the fade screen: a black image over everything that fades in at the round start and
/// fades out before a restart or a return to the menu. Its animator reads "Fade", "Over",
/// "Restart" and "Menu"; each fade-out ends in the matching <see cref="RestartMenu"/> operation.
/// The controller gets the animator and the two captions, which it hides at the start.
/// </summary>
public static class ArenaFade
{
    public const string FadeIn = "Fade In";
    public const string Clear = "Clear";
    public const string FadeOutRestart = "Fade Out Restart";
    public const string FadeOutMenu = "Fade Out Menu";

    /// <summary>The screen fades as long as the music does, so the load comes when both are done.</summary>
    public const float FadeInSeconds = 1f;
    public const float RestartSeconds = 2f;
    public const float MenuSeconds = 1f;

    public static void Build(Scene scene, GameController controller, string menuScene)
    {
        var canvas = Ui.Canvas(scene, "Fade Canvas", sortOrder: 100);
        var screen = Ui.Image(canvas, "Fade", UiPlace.Fill(), Color.Black);
        var restartCaption = Ui.Label(screen.Entity, "Fade Restart Text", UiPlace.At(UiPlace.Center, 0, 0, 600, 60), "Restarting...", 40).Entity;
        controller.fadeP = restartCaption;
        var menuCaption = Ui.Label(screen.Entity, "Fade Menu Text", UiPlace.At(UiPlace.Center, 0, 0, 600, 60), "Menu...", 40).Entity;
        controller.fadeGO = menuCaption;
        var restartMenu = screen.Entity.AddComponent(new RestartMenu { Scene = menuScene });
        var animator = screen.Entity.AddComponent<Animator>();
        restartMenu.animator = controller.animator = animator;

        // While the screen is dark it takes the pointers, so nothing under it can be pressed mid-fade.
        void Darkness(float alpha)
        {
            screen.Color = Color.Black.WithAlpha(alpha);
            screen.RaycastTarget = alpha > 0f;
        }

        animator
            .AddState(new AnimatorState(FadeIn, FadeInSeconds) { OnProgress = p => Darkness(1f - p), Next = Clear })
            .AddState(new AnimatorState(Clear, 0f) { OnProgress = _ => Darkness(0f) })
            .AddState(new AnimatorState(FadeOutRestart, RestartSeconds)
            {
                OnProgress = p =>
                {
                    Darkness(p);
                    restartCaption.SetActive(p >= 0.5f);
                },
                OnEnd = restartMenu.Restart,
            })
            .AddState(new AnimatorState(FadeOutMenu, MenuSeconds)
            {
                OnProgress = p =>
                {
                    Darkness(p);
                    menuCaption.SetActive(p >= 0.5f);
                },
                OnEnd = restartMenu.Menu,
            })
            .AddTransition(null, FadeIn, a => a.GetBool(AnimParam.Fade))
            .AddTransition(null, FadeOutRestart, a => a.GetBool(AnimParam.Over) && a.GetBool(AnimParam.Restart))
            .AddTransition(null, FadeOutMenu, a => a.GetBool(AnimParam.Over) && a.GetBool(AnimParam.Menu));
    }
}
