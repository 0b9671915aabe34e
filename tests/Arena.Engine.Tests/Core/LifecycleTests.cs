/*
 * Checks when components are created, enabled, started, ticked and removed, and in what order.
 * Recorder components write each hook as "id.hook" into a journal, usually one list shared by the
 * whole scene. The usual path is to build the scene in the load callback, step once to get the
 * starts out of the way, clear the journal, act, step again and compare. Clearing matters, because
 * entries from the set-up would otherwise mix with those under test. Destroys are only requests
 * until a step carries them out.
 */
using Arena.Engine.Animation;
using Arena.TestKit;

namespace Arena.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Built_entities_are_created_after_the_whole_scene_exists_then_start_and_tick_in_creation_order()
    {
        using var game = new GameHarness();
        var journal = new List<string>();
        game.Load(scene =>
        {
            var a = scene.CreateEntity("A").AddComponent<Recorder>();
            var b = scene.CreateEntity("B", "Partner");
            var rb = b.AddComponent<Recorder>();
            // Set after the component was added, yet the create entries already show the id and
            // the partner: creation hooks wait until the build callback has returned.
            a.Journal = journal; a.Id = "a"; a.Partner = scene.FindWithTag("Partner");
            rb.Journal = journal; rb.Id = "b";
        });
        // Create and enable run as a pair for one component before the next one's turn; b was
        // given no partner and prints "-".
        Assert.Equal(["a.create(partner=B)", "a.enable", "b.create(partner=-)", "b.enable"], journal);
        journal.Clear();

        game.Step();
        // All starts come before the first tick, so a tick can rely on every component of the
        // scene having started.
        Assert.Equal(["a.start", "b.start", "a.tick", "b.tick"], journal);
        journal.Clear();

        game.Step();
        Assert.Equal(["a.tick", "b.tick"], journal);
    }

    [Fact]
    public void One_frame_runs_starts_ticks_sequences_animators_and_destroys_in_that_order()
    {
        using var game = new GameHarness();
        var journal = new List<string>();
        Entity? doomed = null;
        game.Load(scene =>
        {
            var e = scene.CreateEntity("E");
            var r = e.AddComponent<Recorder>();
            r.Journal = journal; r.Id = "r";
            var animator = e.AddComponent<Animator>();
            // Shorter than one frame, so the clip ends during the first step and its entry is
            // cleared with the rest. Its absence from the later list shows that it does not fire
            // again.
            animator.AddState(new AnimatorState("clip", 1f / 120f) { OnEnd = () => journal.Add("animator.end") });
            doomed = scene.CreateEntity("Doomed");
        });
        game.Step();
        journal.Clear();
        var recorder = game.Scene.FindByName("E")!.GetComponent<Recorder>()!;
        recorder.StartSequence(recorder.Every(0f, "seq"));
        game.Scene.Destroy(doomed!);
        Assert.False(doomed!.IsDestroyed);
        game.Step();
        Assert.Equal(["r.seq@1", "r.tick", "r.seq@2"], journal);
        Assert.True(doomed.IsDestroyed);
    }

    [Fact]
    public void A_disabled_component_and_the_components_of_a_hidden_entity_get_no_ticks()
    {
        using var game = new GameHarness();
        var journal = new List<string>();
        Recorder? disabled = null, child = null;
        Entity? parent = null;
        game.Load(scene =>
        {
            disabled = scene.CreateEntity("D").AddComponent<Recorder>();
            disabled.Journal = journal; disabled.Id = "d";
            // Disabled while the scene is still being built, so this component has neither been
            // enabled nor started when it is switched on later.
            disabled.Enabled = false;
            parent = scene.CreateEntity("P");
            child = scene.CreateEntity("C", parent: parent).AddComponent<Recorder>();
            child.Journal = journal; child.Id = "c";
        });
        game.Step();
        journal.Clear();

        // Only the parent is switched, but the child counts as inactive too. Hiding writes no
        // entry of its own, so the journal stays empty.
        parent!.SetActive(false);
        game.Step(2);
        Assert.Empty(journal);
        Assert.False(child!.IsActiveAndEnabled);

        parent.SetActive(true);
        disabled!.Enabled = true;
        // Enabling takes effect inside the call, without a step, so the entries follow the order
        // of the two calls and not the order of creation.
        Assert.Equal(["c.enable", "d.enable"], journal);
        journal.Clear();
        game.Step();
        // The disabled component gets its first start now, while the child started in the very
        // first step and only ticks. The ticks are back in creation order.
        Assert.Equal(["d.start", "d.tick", "c.tick"], journal);
    }

    [Fact]
    public void A_destroyed_entity_stays_usable_until_the_end_of_the_tick_and_destroying_twice_is_harmless()
    {
        using var game = new GameHarness();
        game.Load(scene => scene.CreateEntity("Crate", "Box"));
        var crate = game.Scene.FindWithTag("Box")!;
        // The request only marks the entity: until the step it can still be found by its tag. A
        // second request while it is pending, or another after it is gone, changes nothing.
        game.Scene.Destroy(crate);
        game.Scene.Destroy(crate);
        Assert.Same(crate, game.Scene.FindWithTag("Box"));
        Assert.True(crate.IsDestroyPending);

        game.Step();
        Assert.True(crate.IsDestroyed);
        Assert.Null(game.Scene.FindWithTag("Box"));
        game.Scene.Destroy(crate);
        game.Step();
        Assert.Empty(game.Scene.Entities);
    }

    private sealed class SpawnAndDestroy : Component
    {
        public Entity? Template;
        public Entity? Copy;

        protected override void OnUpdate()
        {
            // The copy is kept after its destroy, so this runs on the first tick only and the test
            // can inspect the destroyed entity later.
            if (Copy is null)
            {
                Copy = Scene.Spawn(Template!, default, System.Numerics.Quaternion.Identity);
                Scene.Destroy(Copy);
            }
        }
    }

    [Fact]
    public void Spawn_and_destroy_in_one_tick_creates_then_removes_without_ever_ticking()
    {
        using var game = new GameHarness();
        game.Load(scene =>
        {
            var template = scene.CreateTemplate("T", "Box");
            template.AddComponent<Recorder>().Id = "copy";
            scene.CreateEntity("Spawner").AddComponent<SpawnAndDestroy>().Template = template;
        });
        game.Step(3);
        var copy = game.Scene.FindByName("Spawner")!.GetComponent<SpawnAndDestroy>()!.Copy!;
        Assert.True(copy.IsDestroyed);
        // No journal was assigned, so the copy's own list is read. Create and enable ran during
        // the spawn, before the destroy request; three frames later there is still neither a start
        // nor a tick.
        Assert.Equal(["copy.create(partner=-)", "copy.enable"], copy.GetComponent<Recorder>()!.Journal);
    }

    [Fact]
    public void Destroy_after_a_delay_happens_on_the_first_frame_the_time_has_passed()
    {
        using var game = new GameHarness();
        game.Load(scene => scene.CreateEntity("Effect"));
        var effect = game.Scene.FindByName("Effect")!;
        // At 60 frames a second, 0.5 seconds are 30 frames: the entity is still there after 29 and
        // gone after one more.
        game.Scene.Destroy(effect, 0.5f);
        game.Step(29);
        Assert.False(effect.IsDestroyed);
        game.Step();
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_parent_removes_its_children_and_their_sequences()
    {
        using var game = new GameHarness();
        var journal = new List<string>();
        game.Load(scene =>
        {
            var parent = scene.CreateEntity("P");
            var r = scene.CreateEntity("C", "Child", parent).AddComponent<Recorder>();
            r.Journal = journal; r.Id = "c";
        });
        game.Step();
        var child = game.Scene.FindWithTag("Child")!.GetComponent<Recorder>()!;
        var sequence = child.StartSequence(child.Every(0.1f, "seq"));
        game.Scene.Destroy(game.Scene.FindByName("P")!);
        game.Step();
        journal.Clear();
        // Twenty frames are a third of a second, time for about three more entries if the sequence
        // had outlived its entity. The journal was cleared after the destroying frame, so entries
        // from before do not count.
        game.Step(20);
        Assert.Empty(journal);
        Assert.True(sequence.IsFinished);
        Assert.True(child.Entity.IsDestroyed);
    }

    /// <summary>
    /// Order must hold through removals at the start and in the middle of the lists, for ticks as
    /// well as for lookups by tag and the entity list.
    /// </summary>
    [Fact]
    public void Survivors_of_destroys_tick_are_found_and_listed_in_their_order_whenever_they_joined()
    {
        using var game = new GameHarness();
        var journal = new List<string>();
        void Record(Entity e, string id)
        {
            var r = e.AddComponent<Recorder>();
            r.Journal = journal;
            r.Id = id;
        }
        game.Load(scene =>
        {
            foreach (var name in new[] { "A", "B", "C", "D" })
            {
                Record(scene.CreateEntity(name, "Kind"), name.ToLowerInvariant());
            }
        });
        var scene = game.Scene;
        // Starts the first four, so that what is added next really joins a running scene.
        game.Step();
        // A component that joins an old entity late, and an entity made after the scene was built.
        Record(scene.FindByName("C")!, "c2");
        Record(scene.CreateEntity("E", "Kind"), "e");
        game.Step();
        scene.Destroy(scene.FindByName("A")!);
        scene.Destroy(scene.FindByName("D")!);
        game.Step();
        journal.Clear();

        game.Step();
        // Ticks follow the order in which components joined: c2 sits on the older entity C but
        // comes after c, and before e, which joined last. Entities keep their own order, so C is
        // listed once.
        Assert.Equal(["b.tick", "c.tick", "c2.tick", "e.tick"], journal);
        var kind = new List<Entity>();
        scene.FindAllWithTag("Kind", kind);
        Assert.Equal(["B", "C", "E"], kind.Select(e => e.Name));
        Assert.Equal(["B", "C", "E"], scene.Entities.Select(e => e.Name));

        // Then the late component's entity goes, the one that joined first stays.
        scene.Destroy(scene.FindByName("C")!);
        game.Step();
        journal.Clear();
        game.Step();
        Assert.Equal(["b.tick", "e.tick"], journal);
        Assert.Equal(["B", "E"], scene.Entities.Select(e => e.Name));
    }
}
