/*
 * Pins the order of work within one frame by letting every participant write to one shared
 * journal. A scene is built with a button, a trigger zone, a long animation, entities to destroy
 * and a component whose tick sets off the rest; the test then steps two frames and compares the
 * whole journal after each. Work requested during the tick, such as a destroy or a scene load,
 * must show up later in the same frame, at its own place in the list.
 */
using System.Collections;
using System.Numerics;
using Arena.Engine.Animation;
using Arena.Engine.Input;
using Arena.Engine.Physics;
using Arena.Engine.Storage;
using Arena.Engine.UI;
using Arena.TestKit;

namespace Arena.Engine.Tests.Core;

/// <summary>The order in which one frame runs the hooks, as <see cref="GameHost.RunFrame"/> promises it.</summary>
public class FrameOrderTests
{
    /// <summary>
    /// What ran, in order. A destroy has no hook of its own: the journal notes it just before the
    /// first entry written after the destroy took effect.
    /// </summary>
    private sealed class Journal
    {
        private readonly List<string> _entries = [];
        /// <summary>
        /// Entities whose destroy has not been noted yet. Each leaves the list once noted, so it
        /// appears in the journal a single time.
        /// </summary>
        private readonly List<Entity> _watched = [];

        public void Watch(Entity entity) => _watched.Add(entity);

        public void Add(string entry)
        {
            // Runs before the new entry is stored, so a destroy lands between the last entry
            // before it and the first one after it. The copy is needed because the loop removes
            // from the list it filters. A destroy that no entry follows stays unnoted.
            foreach (var entity in _watched.Where(e => e.IsDestroyed).ToList())
            {
                _entries.Add($"{entity.Name} destroyed");
                _watched.Remove(entity);
            }
            _entries.Add(entry);
        }

        public List<string> Take()
        {
            // Copied before clearing, so the caller keeps its list while the next frame starts
            // from an empty journal. Watched entities stay watched.
            var taken = _entries.ToList();
            _entries.Clear();
            return taken;
        }
    }

    /// <summary>Keeps preferences in memory and notes each commit.</summary>
    private sealed class JournalPrefs(Journal journal) : IPreferenceStore
    {
        private readonly Dictionary<string, object> _values = [];

        /// <summary>
        /// A missing key and a value stored under another type both read as the default, since the
        /// cast then gives null.
        /// </summary>
        public int GetInt(string key) => _values.GetValueOrDefault(key) as int? ?? 0;
        public float GetFloat(string key) => _values.GetValueOrDefault(key) as float? ?? 0f;
        public string GetString(string key) => _values.GetValueOrDefault(key) as string ?? "";
        public void SetInt(string key, int value) => _values[key] = value;
        public void SetFloat(string key, float value) => _values[key] = value;
        public void SetString(string key, string value) => _values[key] = value;
        public void DeleteKey(string key) => _values.Remove(key);
        public bool HasKey(string key) => _values.ContainsKey(key);
        /// <summary>
        /// Nothing has to be written, as the values already sit in memory; the entry only marks
        /// when the frame commits. In the first frame it is also the entry that brings out the note
        /// of the destroy before it.
        /// </summary>
        public void Commit() => journal.Add("commit");
    }

    /// <summary>Starts, ticks, runs a sequence, and on each tick does what the test asks of that frame.</summary>
    private sealed class Director : Component
    {
        public Journal Journal = null!;
        public Action<int>? OnTick;
        private int _ticks;

        /// <summary>
        /// The sequence begins before the test has handed over the journal. That works because it
        /// waits first and writes only after a frame has resumed it.
        /// </summary>
        protected override void OnCreate() => StartSequence(EveryFrame());

        protected override void OnStart() => Journal.Add("start");

        protected override void OnUpdate()
        {
            _ticks++;
            Journal.Add($"tick {_ticks}");
            // Called after the tick is noted, so whatever the test sets off here is journaled
            // behind it.
            OnTick?.Invoke(_ticks);
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                // A wait of zero seconds still gives up control until a later resume, which yields
                // one entry a frame and keeps the endless loop from hanging.
                yield return new WaitSeconds(0f);
                Journal.Add("sequence");
            }
        }
    }

    /// <summary>Hears pointers on its widget and entries into its trigger.</summary>
    private sealed class Listener : Component, IPointerDownHandler, IPointerUpHandler
    {
        public Journal Journal = null!;

        public void OnPointerDown(PointerEvent e) => Journal.Add("pointer down");

        public void OnPointerUp(PointerEvent e) => Journal.Add("pointer up");

        /// <summary>
        /// Expected once for each visitor: the first one stays in the zone during the second frame,
        /// yet only the second is reported then.
        /// </summary>
        protected override void OnTriggerContact(Collider other) => Journal.Add($"contact {other.Entity.Name}");
    }

    /// <summary>
    /// Kinematic and without gravity, so the visitor stays where the test puts it and touches the
    /// zone only once its position is set there.
    /// </summary>
    private static Entity Visitor(Scene scene, string name, Vector3 position)
    {
        var visitor = scene.CreateEntity(name);
        visitor.Transform.Position = position;
        var body = visitor.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        visitor.AddComponent<BoxCollider>();
        return visitor;
    }

    [Fact]
    public void Two_frames_run_pointers_starts_ticks_sequences_physics_animators_destroys_loads_and_commits_in_that_order()
    {
        var journal = new Journal();
        using var game = new GameHarness(prefs: new JournalPrefs(journal));
        game.Host.Scenes.Register("Second", _ => journal.Add("load Second"));
        game.Load(scene =>
        {
            var canvas = scene.CreateEntity("Canvas");
            canvas.AddComponent<Canvas>();
            var button = scene.CreateEntity("Button", parent: canvas);
            var rect = button.AddComponent<RectTransform>();
            // With anchors and pivot at zero, the position is the corner of the button: it covers
            // 100 to 300 across and 100 to 200 along the other axis, and so holds the touch at
            // 150, 150.
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.AnchoredPosition = new Vector2(100, 100);
            rect.SizeDelta = new Vector2(200, 100);
            button.AddComponent<Button>();
            button.AddComponent<Listener>().Journal = journal;

            var zone = scene.CreateEntity("Zone");
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            zone.AddComponent<Listener>().Journal = journal;
            // Ten units to either side of the zone at the origin, far enough that neither visitor
            // makes contact before its own frame.
            Entity[] visitors = [Visitor(scene, "Visitor 1", new Vector3(10, 0, 0)), Visitor(scene, "Visitor 2", new Vector3(-10, 0, 0))];
            Entity[] doomed = [scene.CreateEntity("Doomed 1"), scene.CreateEntity("Doomed 2")];
            journal.Watch(doomed[0]);
            journal.Watch(doomed[1]);

            // Ten seconds outlast the two frames, so the clip is still playing and reports
            // progress in both.
            scene.CreateEntity("Animated").AddComponent<Animator>()
                .AddState(new AnimatorState("clip", 10f) { OnProgress = _ => journal.Add("animator") });

            var director = scene.CreateEntity("Director").AddComponent<Director>();
            director.Journal = journal;
            // Each tick sends a visitor into the zone, destroys an entity and writes a preference;
            // the second also asks for the next scene.
            director.OnTick = frame =>
            {
                // Ticks count from 1 and the arrays from 0. Only two frames are prepared; a third
                // tick would index past the end.
                visitors[frame - 1].Transform.Position = Vector3.Zero;
                scene.Destroy(doomed[frame - 1]);
                game.Prefs.SetInt("Frame", frame);
                if (frame == 2)
                {
                    scene.Host.Scenes.Load("Second");
                }
            };
        }, "First");
        var onButton = new Vector2(150, 150);

        // The same finger at the same point begins in this frame and ends in the next, so the
        // button hears the press first and the release a frame later.
        game.Input.SetTouches([new Touch(0, onButton, TouchPhase.Began)]);
        game.Step();
        // The destroy asked for in tick 1 comes after physics and the animator, and "start"
        // belongs to this first frame only.
        Assert.Equal(
            ["pointer down", "start", "tick 1", "sequence", "contact Visitor 1", "animator", "Doomed 1 destroyed", "commit"],
            journal.Take());

        game.Input.SetTouches([new Touch(0, onButton, TouchPhase.Ended)]);
        game.Step();
        // The load was requested in tick 2 but waits until that frame's destroys are done, and the
        // commit still follows it.
        Assert.Equal(
            ["pointer up", "tick 2", "sequence", "contact Visitor 2", "animator", "Doomed 2 destroyed", "load Second", "commit"],
            journal.Take());
        Assert.Equal("Second", game.Scene.Name);
    }
}
