using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Engine.Time;

namespace Arena.Bench.Physics;

/// <summary>
/// The busy arena of <see cref="ArenaLayout"/> built as the game builds its arena: enemies walked
/// by their transform with a wide detection sphere that only the player sets off, a player on a
/// character mover, bullets that are triggers.
/// </summary>
internal static class BusyArena
{
    public static void Build(Scene scene)
    {
        var random = new SeededRandom(7);
        var floor = scene.CreateEntity("Floor", "Plane");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2 * ArenaLayout.Half, 1, 2 * ArenaLayout.Half);
        foreach (var (position, size) in ArenaLayout.Walls())
        {
            var wall = scene.CreateEntity("Wall", "Wall");
            wall.Transform.Position = position;
            wall.AddComponent<BoxCollider>().Size = size;
        }
        foreach (var position in ArenaLayout.DroppedCrates(random).Concat(ArenaLayout.StackedCrates()))
        {
            var crate = scene.CreateEntity("Crate", "Box");
            crate.Transform.Position = position;
            crate.AddComponent<Arena.Engine.Physics.RigidBody>();
            crate.AddComponent<BoxCollider>();
        }
        for (int i = 0; i < ArenaLayout.Capsules; i++)
        {
            var capsule = scene.CreateEntity("Enemy", "Enemy");
            capsule.Transform.Position = ArenaLayout.CapsuleStart(i);
            capsule.AddComponent<Arena.Engine.Physics.RigidBody>().FreezeRotation = true;
            capsule.AddComponent<CapsuleCollider>();
            capsule.AddComponent<Walker>().Index = i;
            var sight = scene.CreateEntity("Sight", parent: capsule);
            sight.AddComponent(new SphereCollider { IsTrigger = true, Radius = ArenaLayout.SightRadius, DetectsTag = "Player" });
        }
        var player = scene.CreateEntity("Player", "Player");
        player.Transform.Position = ArenaLayout.PlayerAt(0);
        player.AddComponent<CharacterMover>();
        player.AddComponent<Strider>();
        for (int i = 0; i < ArenaLayout.Bullets; i++)
        {
            var bullet = scene.CreateEntity("Bullet", "Bullet");
            var body = bullet.AddComponent<Arena.Engine.Physics.RigidBody>();
            body.UseGravity = false;
            body.Mass = 0.05f;
            body.LinearDamping = 0f;
            bullet.AddComponent(new SphereCollider { Radius = ArenaLayout.BulletRadius, IsTrigger = true });
            bullet.AddComponent<Flier>().Launch(random);
        }
    }

    /// <summary>Walks its capsule in a circle by its transform, turned the way it goes, as enemies walk.</summary>
    private sealed class Walker : Component
    {
        public int Index;

        protected override void OnUpdate()
        {
            var wish = ArenaLayout.CapsuleWish(Index, Time.Time);
            Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(wish.X, wish.Z), 0f, 0f);
            Transform.Position += wish * Time.DeltaTime;
        }
    }

    /// <summary>Walks the player's mover round the middle of the arena, through the enemies' sight.</summary>
    private sealed class Strider : Component
    {
        private CharacterMover? _mover;

        protected override void OnStart() => _mover = Entity.GetComponent<CharacterMover>();

        protected override void OnUpdate()
        {
            var step = ArenaLayout.PlayerAt(Time.Time + Time.DeltaTime) - ArenaLayout.PlayerAt(Time.Time);
            _mover!.Move(step + new Vector3(0f, -0.1f, 0f));
        }
    }

    /// <summary>Sends its sphere off again once it slows down or leaves the arena.</summary>
    private sealed class Flier : Component
    {
        private IRandom? _random;

        public void Launch(IRandom random)
        {
            _random = random;
            var (position, velocity) = ArenaLayout.BulletLaunch(random);
            Transform.Position = position;
            Entity.GetComponent<Arena.Engine.Physics.RigidBody>()!.Velocity = velocity;
        }

        protected override void OnUpdate()
        {
            var body = Entity.GetComponent<Arena.Engine.Physics.RigidBody>()!;
            if (ArenaLayout.NeedsRelaunch(Transform.Position, body.Velocity))
            {
                Launch(_random!);
            }
        }
    }
}
