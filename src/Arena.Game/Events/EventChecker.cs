using Arena.Engine;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Match;

namespace Arena.Game.Events;

/// <summary>
/// Dresses the arena for the running event when the scene is created: snow, which of three light
/// set-ups is lit, the sky, and the colour of the score and ammunition labels. The snow stops
/// while the round is paused or over.
/// </summary>
public sealed class EventChecker : Component
{
    public int Easter;
    public int Christmas;
    public int Halloween;
    public int Events;
    public Entity? snow;
    public Entity? Light;
    public Entity? Light2;
    public Entity? Light3;
    public SkyMaterial? halloween;
    public SkyMaterial? christmas;
    public SkyMaterial? easter;
    public SkyMaterial? deafult;
    public Color deafultColor = Color.White;
    public Color halloweenColor = Color.White;
    public Label? Score;
    public Label? Ammo;
    public ParticleEffect? snowParticle;
    public GameController? gc;

    protected override void OnCreate()
    {
        gc = FindComponentWithTag<GameController>(Tag.GameController);
        Events = Prefs.GetInt(PrefKey.Events);
        Easter = Prefs.GetInt(PrefKey.Easter);
        Christmas = Prefs.GetInt(PrefKey.Christmas);
        Halloween = Prefs.GetInt(PrefKey.Halloween);
        Check();
    }

    public void Check()
    {
        var theme = EventFlags.Of(Events, Christmas, Easter, Halloween);
        snow?.SetActive(theme == EventFlags.Theme.Christmas);
        Light?.SetActive(theme == EventFlags.Theme.Default);
        Light2?.SetActive(theme is EventFlags.Theme.Christmas or EventFlags.Theme.Easter);
        Light3?.SetActive(theme == EventFlags.Theme.Halloween);
        var sky = theme switch
        {
            EventFlags.Theme.Christmas => christmas,
            EventFlags.Theme.Easter => easter,
            EventFlags.Theme.Halloween => halloween,
            _ => deafult,
        };
        if (sky is not null)
        {
            Scene.Environment.Sky = sky;
        }
        var labelColor = theme == EventFlags.Theme.Halloween ? halloweenColor : deafultColor;
        if (Score is not null)
        {
            Score.Color = labelColor;
        }
        if (Ammo is not null)
        {
            Ammo.Color = labelColor;
        }
    }

    protected override void OnUpdate()
    {
        if (snowParticle is null || gc is null)
        {
            return;
        }
        if (gc.stop)
        {
            snowParticle.Stop();
        }
        else if (!snowParticle.IsPlaying)
        {
            // Playing an effect that already plays changes nothing, as with any particle system.
            snowParticle.Play();
        }
    }
}
