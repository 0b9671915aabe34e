/*
 * Turns the hooks of a component into text lines of the form "Id.hook", so that a test can compare
 * the order of calls with a list of strings.
 */
using System.Collections;
using Arena.Engine.Physics;

namespace Arena.Engine.Tests.Core;

/// <summary>Writes every hook it receives, with its name, into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Recorders given the same list write into it in call order, which shows the order between
    /// entities.
    /// </summary>
    public List<string> Journal = [];
    public string Id = "";
    public Entity? Partner;

    protected override void OnCreate() => Journal.Add($"{Id}.create(partner={Partner?.Name ?? "-"})");
    protected override void OnEnable() => Journal.Add($"{Id}.enable");
    protected override void OnStart() => Journal.Add($"{Id}.start");
    protected override void OnUpdate() => Journal.Add($"{Id}.tick");
    protected override void OnTriggerContact(Collider other) => Journal.Add($"{Id}.trigger");

    /// <summary>
    /// Has no end of its own: it writes a line at once, then another after each wait, until
    /// something outside stops it.
    /// </summary>
    public IEnumerator Every(float seconds, string label)
    {
        while (true)
        {
            Journal.Add($"{Id}.{label}@{Time.FrameCount}");
            yield return new WaitSeconds(seconds);
        }
    }
}
