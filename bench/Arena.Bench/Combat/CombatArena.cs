using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.Game.Scenes;
using Arena.Game.Scores;
using Arena.Game.Settings;

namespace Arena.Bench.Combat;

/// <summary>
/// A 100 × 100 fight for measuring: floor, sun, crates, the real player rig and enemy templates,
/// and a keeper that holds every enemy kind at its cap.
/// </summary>
public static class CombatArena
{
    public const float Size = 100f;

    public static void Build(Scene scene)
    {
        var sun = scene.CreateEntity("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        sun.AddComponent<Light>();

        var floor = scene.CreateEntity("Floor", Tag.Plane);
        floor.Transform.LocalScale = new Vector3(Size / 10f, 1f, Size / 10f);
        Models.Mesh(floor, MeshShape.Plane, new Color(120, 150, 110));
        floor.AddComponent(new BoxCollider { Size = new Vector3(10f, 0.2f, 10f), Center = new Vector3(0f, -0.1f, 0f) });

        var controller = scene.CreateEntity("GameController", Tag.GameController);
        var hud = Ui.Canvas(scene, "Hud");
        var gameCanvas = Ui.Group(hud, "Game Canvas", UiPlace.Fill());
        var gameOver = Ui.Group(hud, "Game Over", UiPlace.Fill());
        var gameController = controller.AddComponent<GameController>();
        controller.AddComponent<RandomSpawn>();
        var context = new ArenaContext
        {
            Scene = scene,
            GameCanvas = gameCanvas,
            GameOver = gameOver,
            Controller = gameController,
            Options = controller.AddComponent<OptionsLoaderAndroid>(),
        };
        controller.AddComponent<GooglePlayManagerGame>();
        gameOver.SetActive(false);
        PlayerRig.Build(context);

        var keeper = controller.AddComponent<EnemyKeeper>();
        keeper.templates = EnemyTemplates.Build(scene);
        for (int i = 0; i < 12; i++)
        {
            var crate = scene.CreateEntity("Crate", Tag.Box);
            float angle = i * MathF.Tau / 12f;
            crate.Transform.Position = new Vector3(MathF.Cos(angle) * 20f, 0.5f, MathF.Sin(angle) * 20f);
            crate.AddComponent(new RigidBody { Mass = 5f });
            crate.AddComponent<BoxCollider>();
            Models.Mesh(crate, MeshShape.Cube, new Color(150, 110, 60));
        }
    }
}

/// <summary>Refills each enemy kind up to its cap, away from the player, strongest variants once the score grows.</summary>
public sealed class EnemyKeeper : Component
{
    public EnemyTemplateSet? templates;
    public int plainCap = 10;
    public int bigCap = 3;
    public int speedCap = 4;

    private readonly List<Entity> _found = [];
    private float _countdown;

    protected override void OnUpdate()
    {
        _countdown -= Time.DeltaTime;
        if (_countdown > 0f || templates is null)
        {
            return;
        }
        _countdown = 0.5f;
        int variant = Math.Min(3, (FindComponentWithTag<GameController>(Tag.GameController)?.points ?? 0) / 150);
        Refill(Tag.Enemy, templates.Enemy[variant], plainCap);
        Refill(Tag.BigEnemy, templates.Big[variant], bigCap);
        Refill(Tag.SpeedEnemy, templates.Speed[variant], speedCap);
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
