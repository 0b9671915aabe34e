using Arena.Engine;
using Arena.Engine.Animation;

namespace Arena.Game.Match;

/// <summary>Ends the fade-out: resets the fade screen's parameters and loads the next scene.</summary>
public sealed class RestartMenu : Component
{
    /// <summary>The name of the scene <see cref="Menu"/> loads.</summary>
    public new string Scene = "";
    public Animator? animator;

    /// <summary>Loads the running scene again, by its build index: a fresh round.</summary>
    public void Restart()
    {
        ResetFade();
        var scene = Entity.Scene;
        scene.Host.Scenes.Load(scene.BuildIndex);
    }

    /// <summary>Loads the scene named <see cref="Scene"/>.</summary>
    public void Menu()
    {
        ResetFade();
        Entity.Scene.Host.Scenes.Load(Scene);
    }

    private void ResetFade()
    {
        animator?.SetBool(AnimParam.Over, false);
        animator?.SetBool(AnimParam.Restart, false);
        animator?.SetBool(AnimParam.Menu, false);
        animator?.SetBool(AnimParam.Fade, true);
    }
}
