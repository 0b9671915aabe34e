using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.TestKit;

namespace Arena.Bench.Combat;

/// <summary>
/// A 100 × 100 fight for measuring: the tests' combat scene (controller, the real player rig and
/// enemy templates) with a floor, a sun, crates and a keeper that holds every enemy kind at its cap.
/// </summary>
public static class CombatArena
{
    public const float Size = 100f;

    /// <summary>The combat fixture of the tests, spread over a 100 × 100 floor with a sun, crates and the keeper.</summary>
    public static CombatScene Load(GameHarness game) => CombatScene.Load(game, arena =>
    {
        var scene = arena.Scene;
        var sun = scene.CreateEntity("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        sun.AddComponent<Light>();

        var floor = scene.CreateEntity("Floor", Tag.Plane);
        floor.Transform.LocalScale = new Vector3(Size / 10f, 1f, Size / 10f);
        Models.Mesh(floor, MeshShape.Plane, new Color(120, 150, 110));
        floor.AddComponent(new BoxCollider { Size = new Vector3(10f, 0.2f, 10f), Center = new Vector3(0f, -0.1f, 0f) });

        arena.GameOver.SetActive(false);
        arena.Controller.Entity.AddComponent(new EnemyKeeper { Templates = arena.Enemies });
        for (int i = 0; i < 12; i++)
        {
            var crate = scene.CreateEntity("Crate", Tag.Box);
            float angle = i * MathF.Tau / 12f;
            crate.Transform.Position = new Vector3(MathF.Cos(angle) * 20f, 0.5f, MathF.Sin(angle) * 20f);
            crate.AddComponent(new RigidBody { Mass = 5f });
            crate.AddComponent<BoxCollider>();
            Models.Mesh(crate, MeshShape.Cube, new Color(150, 110, 60));
        }
    });
}

/// <summary>Refills each enemy kind up to its cap, away from the player, strongest variants once the score grows.</summary>
public sealed class EnemyKeeper : Component
{
    public EnemyTemplateSet? Templates { get; init; }
    public int PlainCap { get; init; } = 10;
    public int BigCap { get; init; } = 3;
    public int SpeedCap { get; init; } = 4;

    private readonly List<Entity> _found = [];
    private float _countdown;

    protected override void OnUpdate()
    {
        _countdown -= Time.DeltaTime;
        if (_countdown > 0f || Templates is null)
        {
            return;
        }
        _countdown = 0.5f;
        int variant = Math.Min(3, (FindComponentWithTag<GameController>(Tag.GameController)?.points ?? 0) / 150);
        Refill(Tag.Enemy, Templates.Enemy[variant], PlainCap);
        Refill(Tag.BigEnemy, Templates.Big[variant], BigCap);
        Refill(Tag.SpeedEnemy, Templates.Speed[variant], SpeedCap);
    }

    private void Refill(string tag, Entity template, int cap)
    {
        Scene.FindAllWithTag(tag, _found);
        if (_found.Count >= cap)
        {
            return;
        }
        float half = CombatArena.Size / 2f - 3f;
        var position = new Vector3(Random.Range(-half, half), 1.7f, Random.Range(-half, half));
        var player = FindWithTag(Tag.Player);
        if (player is not null && Vector3.Distance(player.Transform.Position, position) < 15f)
        {
            return;
        }
        Scene.Spawn(template, position, Quaternion.Identity);
    }
}
