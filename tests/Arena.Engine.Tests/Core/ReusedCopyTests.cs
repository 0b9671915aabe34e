/*
 * Checks that a spawn which takes up a destroyed copy again gives an entity no different from a
 * newly built one. ShotTemplate builds a bullet with a body, a trigger and a child, and its Shot
 * component changes its own state and writes its hooks to a Journal shared by the copies. A
 * typical test spawns a copy, alters it, destroys it, steps the game so that the destroy is
 * carried out, and spawns again. Assert.Same then proves the reuse, and the other asserts look for
 * leftovers. The later tests cover copies made ahead, old timers, parts that moved elsewhere and
 * copies whose make-up has changed.
 */
using System.Numerics;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.TestKit;

namespace Arena.Engine.Tests.Core;

/// <summary>
/// A destroyed copy of a template is made over for the next spawn of that template: it must then
/// be indistinguishable from a new copy, in its fields, its tree, its hooks and its physics.
/// </summary>
public class ReusedCopyTests
{
    /// <summary>Where the shots write their hooks: a reference from outside, which copies share.</summary>
    private sealed class Journal
    {
        public readonly List<string> Lines = [];

        public void Add(string line) => Lines.Add(line);
    }

    /// <summary>A shot with public and private state that it changes while it lives, and a child it hides.</summary>
    private sealed class Shot : Component
    {
        public Journal Journal = new();
        public float Damage = 5f;
        public int Hits;
        public Entity? Trail;
        /// <summary>
        /// Private and readonly, so a reused copy must have its contents put back as well as its
        /// plain fields; Seen tells whether names from an earlier life are left.
        /// </summary>
        private readonly List<string> _seen = [];
        private float _age;
        private bool _hidTrail;

        public float Age => _age;
        public int Seen => _seen.Count;
        public bool HidTrail => _hidTrail;

        /// <summary>
        /// Writes the state as it is when the life begins, so any value left from an earlier life
        /// changes the line and breaks the comparison of journals.
        /// </summary>
        protected override void OnCreate() => Journal.Add($"create damage={Damage} hits={Hits} age={_age} seen={_seen.Count}");
        protected override void OnEnable() => Journal.Add("enable");
        protected override void OnStart() => Journal.Add($"start trail shown={Trail?.ActiveSelf}");

        protected override void OnUpdate()
        {
            _age += Time.DeltaTime;
            Damage += 1f;
            // Hides the trail on the first update of a life. If the flag outlived a reuse, the
            // trail would stay shown throughout the next life.
            if (!_hidTrail)
            {
                _hidTrail = true;
                Trail?.SetActive(false);
            }
        }

        protected override void OnTriggerContact(Collider other)
        {
            Hits++;
            _seen.Add(other.Entity.Name);
            Journal.Add("hit " + other.Entity.Name);
        }
    }

    /// <summary>
    /// Makes the shared test bullet. Damage is set to 10 while the class default is 5, so a copy
    /// reset to the defaults of the class instead of the template's values is noticed. Gravity is
    /// off, so a shot without velocity stays where it was spawned. Trail refers to a child inside
    /// the template, which a copy must replace with its own child.
    /// </summary>
    private static Entity ShotTemplate(Scene scene, Journal journal)
    {
        var template = scene.CreateTemplate("Shot", "Bullet");
        template.Transform.LocalScale = new Vector3(2f);
        var body = template.AddComponent<RigidBody>();
        body.UseGravity = false;
        template.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
        var trail = scene.CreateEntity("Trail", parent: template);
        trail.Transform.LocalPosition = new Vector3(0, 0, -1);
        template.AddComponent(new Shot { Journal = journal, Damage = 10f, Trail = trail });
        return template;
    }

    [Fact]
    public void A_reused_copy_starts_over_like_a_new_one()
    {
        using var game = new GameHarness();
        var journal = new Journal();
        Entity? template = null;
        game.Load(scene => template = ShotTemplate(scene, journal));

        // The first life disturbs name, velocity, scale and the child's position from outside,
        // while the shot itself changes its fields and hides its trail. The asserts on the second
        // life go through the same list.
        var first = game.Scene.Spawn(template!, new Vector3(3, 1, 0), Quaternion.Identity);
        first.Name = "Renamed";
        first.GetComponent<RigidBody>()!.Velocity = new Vector3(4, 0, 0);
        first.Transform.LocalScale = new Vector3(5f);
        first.Transform.Children[0].LocalPosition = new Vector3(9, 9, 9);
        game.Step(30);
        var firstShot = first.GetComponent<Shot>()!;
        // Makes sure the first life really left traces. With one added per update, damage goes
        // from 10 to about 40 in 30 steps, well over the limit of 30.
        Assert.True(firstShot.Age > 0.4f && firstShot.HidTrail && firstShot.Damage > 30f);
        string newCopyJournal = string.Join(" | ", journal.Lines);
        Assert.StartsWith("create damage=10 hits=0 age=0 seen=0 | enable | start trail shown=True", newCopyJournal);
        // Emptied so that the journal of the second life can be compared with the saved one from
        // its first line on.
        journal.Lines.Clear();
        game.Scene.Destroy(first);
        game.Step();

        var second = game.Scene.Spawn(template!, new Vector3(-3, 1, 0), Quaternion.Identity);

        Assert.Same(first, second); // made over, not built again
        Assert.False(second.IsDestroyed);
        Assert.Equal("Shot", second.Name);
        Assert.Equal(new Vector3(-3, 1, 0), second.Transform.Position);
        Assert.Equal(new Vector3(2f), second.Transform.LocalScale);
        var trail = Assert.Single(second.Transform.Children);
        Assert.Equal(new Vector3(0, 0, -1), trail.LocalPosition);
        Assert.True(trail.Entity.ActiveSelf);
        var shot = second.GetComponent<Shot>()!;
        Assert.Same(trail.Entity, shot.Trail);
        // Damage comes back from the template, which set it to 10; the other four return to what a
        // new Shot starts with.
        Assert.Equal((10f, 0, 0f, 0, false), (shot.Damage, shot.Hits, shot.Age, shot.Seen, shot.HidTrail));
        Assert.Equal(Vector3.Zero, second.GetComponent<RigidBody>()!.Velocity);
        game.Step(30);
        // The same hooks in the same order as the first time, from the same starting values.
        Assert.Equal(newCopyJournal, string.Join(" | ", journal.Lines));
        Assert.Equal(new Vector3(-3, 1, 0), second.Transform.Position); // still: no velocity left over
    }

    [Fact]
    public void Sound_sources_and_drawables_are_listed_once_while_their_copy_lives_and_not_while_it_waits()
    {
        using var game = new GameHarness();
        Entity? template = null;
        game.Load(scene =>
        {
            template = scene.CreateTemplate("Siren");
            var muzzle = scene.CreateEntity("Muzzle", parent: template);
            muzzle.AddComponent<Arena.Engine.Audio.AudioSource>();
            muzzle.AddComponent<MeshRenderer>();
        });
        var sources = game.Scene.AudioSources;
        var drawables = game.Scene.Drawables;
        // Counted before any spawn, so the checks below measure only what a copy adds and don't
        // depend on what else the scene draws.
        int sceneDrawables = drawables.Count;

        var first = game.Scene.Spawn(template!);
        first.Transform.Children[0].Entity.SetActive(false); // hidden ones are listed too: the player stops a hidden sound
        Assert.Single(sources);
        Assert.Equal(sceneDrawables + 1, drawables.Count);
        game.Scene.Destroy(first);
        game.Step();
        Assert.Empty(sources);
        Assert.Equal(sceneDrawables, drawables.Count);

        var second = game.Scene.Spawn(template!);
        Assert.Same(first, second);
        var muzzle = second.Transform.Children[0].Entity;
        // The one listed source must be the one on the reused copy. An entry left from the first
        // life beside a new one would make two and fail Assert.Single.
        Assert.Same(muzzle.GetComponent<Arena.Engine.Audio.AudioSource>(), Assert.Single(sources));
        // The lists are checked again after a frame has run, in case the first frame of the new
        // life enters the parts a second time.
        game.Step();
        Assert.Single(sources);
        Assert.Same(muzzle.GetComponent<MeshRenderer>(), Assert.Single(drawables, c => c.Entity == muzzle));
        Assert.Equal(sceneDrawables + 1, drawables.Count);
    }

    [Fact]
    public void A_reused_copy_meets_what_it_met_before_anew()
    {
        using var game = new GameHarness();
        var journal = new Journal();
        Entity? template = null;
        game.Load(scene =>
        {
            template = ShotTemplate(scene, journal);
            var wall = scene.CreateEntity("Wall", "Wall");
            wall.Transform.Position = new Vector3(0, 1, 0);
            // The wall is centred on the very point where the shots are spawned, so they overlap
            // it from the start and need no velocity to meet it.
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 4, 4);
        });

        // In the wall, destroyed, and at once (before the world has stepped) made over in the same place.
        var first = game.Scene.Spawn(template!, new Vector3(0, 1, 0), Quaternion.Identity);
        game.Step(3);
        // One line after three steps: a contact that lasts is reported when it begins and not
        // again in each step.
        Assert.Equal(["hit Wall"], journal.Lines.Where(line => line.StartsWith("hit", StringComparison.Ordinal)));
        game.Scene.Destroy(first);
        game.Step();
        var second = game.Scene.Spawn(template!, new Vector3(0, 1, 0), Quaternion.Identity);
        game.Step(3);

        Assert.Same(first, second);
        // The second hit proves that the contact of the first life was forgotten. Had it been kept
        // as already reported, the new life would start inside the wall without a hook, and the
        // journal would hold one line.
        Assert.Equal(["hit Wall", "hit Wall"], journal.Lines.Where(line => line.StartsWith("hit", StringComparison.Ordinal)));
        // The journal is shared and holds both hits, but the count belongs to the copy and started
        // again from zero.
        Assert.Equal(1, second.GetComponent<Shot>()!.Hits);
    }

    /// <summary>The first life of a shot flying into a wall, from a copy built by the spawn or one kept ready before it.</summary>
    private static (string Journal, Vector3 Position, long Built, bool ReadyBeforeSpawn) FirstLife(bool keptReady)
    {
        using var game = new GameHarness();
        var journal = new Journal();
        Entity? template = null;
        game.Load(scene =>
        {
            template = ShotTemplate(scene, journal);
            // Hidden on the template: a copy's hidden part comes out hidden, and shown where the template shows it.
            template.Transform.Children[0].Entity.SetActive(false);
            var wall = scene.CreateEntity("Wall", "Wall");
            // The wall is 1 thick, so its near face is at x = 2.5. A shot from x = 0 at speed 4
            // reaches it within 0.625 seconds, before the 60 steps are over.
            wall.Transform.Position = new Vector3(3, 1, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 4, 4);
            if (keptReady)
            {
                scene.KeepCopies(template, 2);
            }
        });
        // Long enough for the body made ahead to have fallen asleep, as a parked one does.
        game.StepSeconds(2f);
        // Has to be read before the spawn, which puts a Shot into the scene and may raise
        // CopiesBuilt. Copies made ahead must not count as built, nor appear among the scene's
        // entities; without keptReady this holds simply because there are no copies yet.
        bool ready = game.Scene.CopiesBuilt == 0 && game.Scene.Entities.All(e => e.Name != "Shot");
        var shot = game.Scene.Spawn(template!, new Vector3(0, 1, 0), Quaternion.Identity);
        shot.GetComponent<RigidBody>()!.Velocity = new Vector3(4, 0, 0);
        game.Step(60);
        return (string.Join(" | ", journal.Lines), shot.Transform.Position, game.Scene.CopiesBuilt, ready);
    }

    [Fact]
    public void A_copy_kept_ready_before_it_ever_lived_starts_like_one_the_spawn_builds()
    {
        var built = FirstLife(keptReady: false);
        var ready = FirstLife(keptReady: true);

        Assert.Equal(1, built.Built);
        Assert.Equal(0, ready.Built); // the spawn took a copy made ahead, built nothing
        Assert.True(ready.ReadyBeforeSpawn, "kept ready without living: no copy in the scene before the spawn");
        Assert.Contains("hit Wall", built.Journal);
        // Compared without a tolerance: a body that woke a step late, or kept any trace of its
        // wait, would end in another place.
        Assert.Equal(built.Position, ready.Position);
        Assert.Equal(built.Journal, ready.Journal);
    }

    [Fact]
    public void A_timer_of_the_old_copy_does_not_remove_the_new_one()
    {
        using var game = new GameHarness();
        Entity? template = null;
        game.Load(scene => template = ShotTemplate(scene, new Journal()));

        var first = game.Scene.Spawn(template!, Vector3.Zero, Quaternion.Identity);
        game.Scene.Destroy(first, 1f);
        // The same entity now has two destroys pending, one at once and one after a second. The
        // first ends its life, and the later one must lapse with that life.
        game.Scene.Destroy(first); // gone long before its timer
        game.Step();
        var second = game.Scene.Spawn(template!, Vector3.Zero, Quaternion.Identity);
        // Two seconds take the game well past the one-second timer, which would remove the reused
        // entity if it were tied to the object and not to its life.
        game.StepSeconds(2f);

        Assert.Same(first, second);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void A_copy_whose_part_lives_on_elsewhere_comes_back_once_that_part_goes_too()
    {
        using var game = new GameHarness();
        Entity? template = null;
        game.Load(scene => template = ShotTemplate(scene, new Journal()));

        // The way an enemy leaves its body behind: the part moves under an entity of its own.
        var first = game.Scene.Spawn(template!, Vector3.Zero, Quaternion.Identity);
        var trail = first.Transform.Children[0];
        var remains = game.Scene.CreateEntity("Remains");
        trail.SetParent(remains.Transform);
        game.Scene.Destroy(first);
        game.Step();
        // The first copy lacks its trail, which still lives under Remains, so this spawn must
        // build another copy instead of taking the part away from there.
        var whileThePartLives = game.Scene.Spawn(template!, Vector3.Zero, Quaternion.Identity);
        // Takes the trail along as its child. With both parts gone the first copy is complete
        // again, and as the other copy is still alive, the next spawn comes back to the first.
        game.Scene.Destroy(remains);
        game.Step();
        var afterward = game.Scene.Spawn(template!, Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(first, whileThePartLives);
        Assert.Same(first, afterward);
        Assert.Same(trail, Assert.Single(afterward.Transform.Children));
        // Looks at the whole chain of parents, so it also fails if the trail were still hanging
        // under something hidden or destroyed.
        Assert.True(trail.Entity.ActiveInHierarchy);
    }

    [Fact]
    public void A_reused_copy_that_took_another_copy_s_part_with_it_comes_back_without_it()
    {
        using var game = new GameHarness();
        Entity? shotTemplate = null, holderTemplate = null;
        game.Load(scene =>
        {
            shotTemplate = ShotTemplate(scene, new Journal());
            holderTemplate = scene.CreateTemplate("Holder");
        });

        // The part goes with the holder, a copy itself; the holder comes back first, the shot after.
        var shot = game.Scene.Spawn(shotTemplate!, Vector3.Zero, Quaternion.Identity);
        var trail = shot.Transform.Children[0];
        var holder = game.Scene.Spawn(holderTemplate!, Vector3.Zero, Quaternion.Identity);
        // From here the trail hangs under the holder, though it belongs to the shot's make-up.
        // When the holder is reused it must let go of the trail, and the shot must then get back
        // that same object.
        trail.SetParent(holder.Transform);
        game.Scene.Destroy(shot);
        game.Scene.Destroy(holder);
        game.Step();
        var nextHolder = game.Scene.Spawn(holderTemplate!, Vector3.Zero, Quaternion.Identity);
        var nextShot = game.Scene.Spawn(shotTemplate!, Vector3.Zero, Quaternion.Identity);

        Assert.Same(holder, nextHolder);
        Assert.Empty(nextHolder.Transform.Children);
        Assert.Same(shot, nextShot);
        Assert.Same(trail, Assert.Single(nextShot.Transform.Children));
        Assert.True(trail.Entity.ActiveInHierarchy);
    }

    [Fact]
    public void A_copy_changed_in_its_make_up_is_not_reused()
    {
        using var game = new GameHarness();
        Entity? template = null;
        game.Load(scene => template = ShotTemplate(scene, new Journal()));

        // Two ways to differ from the template: grown has a component too many, robbed has a child
        // too few. Neither can be made over into a true copy.
        var grown = game.Scene.Spawn(template!, Vector3.Zero, Quaternion.Identity);
        grown.AddComponent<BoxCollider>();
        var robbed = game.Scene.Spawn(template!, Vector3.Zero, Quaternion.Identity);
        var child = robbed.Transform.Children[0];
        // Without a parent the child no longer goes down with robbed, and it must still be alive
        // after the spawn below.
        child.SetParent(null);
        game.Scene.Destroy(grown);
        game.Scene.Destroy(robbed);
        game.Step();

        var next = game.Scene.Spawn(template!, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(grown, next);
        Assert.NotSame(robbed, next);
        // The two are the sphere collider and the body from the template; the box added to grown
        // would make a third.
        Assert.Equal(2, next.Components.Count(c => c is Collider or RigidBody));
        Assert.False(child.Entity.IsDestroyed);

        // Nor is a copy of a template that changed since.
        game.Scene.Destroy(next);
        game.Step();
        // The destroyed copy has one collider and the template now has two, sphere and box.
        // Reusing it would give a copy of the old template.
        template!.AddComponent<BoxCollider>();
        var afterChange = game.Scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(next, afterChange);
        Assert.Equal(2, afterChange.Components.Count(c => c is Collider));
    }
}
