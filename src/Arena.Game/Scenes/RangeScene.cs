using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.Game.Player;
using Arena.Game.Tools;
using Arena.Game.Weapons;

namespace Arena.Game.Scenes;

/// <summary>
/// The practice range: the arena's platform and player with nothing dropping in, and a fixed
/// layout to try the arsenal on. The player starts between the two weapon crates of the armoury
/// rack (the launcher a step to the left, the rifle a step to the right, ammunition and health at
/// the ends); ahead stand three targets, a group of four for rockets, and a line of explosive crates
/// for a chain, all within the smallest arena. Everything comes back a few seconds after it has
/// gone. The hitscan gun rides in the left hand with its own button, ammunition and warning.
/// </summary>
public static class RangeScene
{
    public static readonly Vector3 LauncherCrate = new(-4f, 0.4f, 0f);
    public static readonly Vector3 RifleCrate = new(4f, 0.4f, 0f);

    /// <summary>
    /// The crates of the chain, 2.5 units apart: the first 45 degrees to the left of the start, the
    /// line running away from the player and turning towards the targets at its end. Far enough off
    /// that no blast of it reaches the player or the rack's crates (a blast reaches what it touches,
    /// a crate's reach included).
    /// </summary>
    public static readonly Vector3[] Chain = [new(-7.5f, 0.35f, 7.5f), new(-7.5f, 0.35f, 10f), new(-7.5f, 0.35f, 12.5f), new(-5f, 0.35f, 12.5f)];

    /// <summary>Where the group for rockets stands, well beyond a blast's reach of the player.</summary>
    public static readonly Vector3 GroupCentre = new(6.5f, 0f, 10.5f);

    public static void Build(Scene scene)
    {
        var round = ArenaScene.Round(scene, 0f, practice: true, out _, out var player);
        var crates = CrateTemplates.Build(scene);
        var enemies = EnemyTemplates.Build(scene);

        Stand(scene, "Plain Target", enemies.Enemy[0], new Vector3(-3f, 1.05f, 10f), target: true);
        Stand(scene, "Big Target", enemies.Big[0], new Vector3(0f, 1.65f, 11f), target: true);
        Stand(scene, "Scout Target", enemies.Speed[0], new Vector3(3f, 0.8f, 10f), target: true);
        foreach (var offset in (ReadOnlySpan<Vector3>)[new(0f, 0f, 0f), new(1.4f, 0f, 0.9f), new(-1.1f, 0f, 1.2f), new(0.3f, 0f, 2f)])
        {
            Stand(scene, "Group Target", enemies.Enemy[0], GroupCentre + offset + new Vector3(0f, 1.05f, 0f), target: true);
        }
        Sign(scene, "TARGETS", new Vector3(0f, 4f, 11f));
        Sign(scene, "GROUP", GroupCentre + new Vector3(0f, 3.6f, 1f));

        foreach (var at in Chain)
        {
            Stand(scene, "Chain Crate", crates.AmmoBox, at);
        }
        Sign(scene, "CHAIN", Chain[0] + new Vector3(0f, 2.2f, 0f));

        Rack(scene, crates);
        Hitscan(round, player.GetComponent<PlayerControler>()!.cam!);
    }

    /// <summary>The armoury: a backboard behind a row of crates, each kept on its stand.</summary>
    private static void Rack(Scene scene, CrateTemplateSet crates)
    {
        var board = scene.CreateEntity("Armoury Rack");
        board.Transform.Position = new Vector3(0f, 1f, -1.6f);
        board.AddComponent(new BoxCollider { Size = new Vector3(15f, 2f, 0.3f) });
        Models.Box(board, "Board", Vector3.Zero, new Vector3(15f, 2f, 0.3f), new Color(92, 70, 50));
        Models.Box(board, "Top Rail", new Vector3(0f, 1.05f, 0.1f), new Vector3(15.2f, 0.12f, 0.5f), new Color(60, 44, 32));
        Sign(scene, "ARMOURY", new Vector3(0f, 2.8f, -1.6f));
        Stand(scene, "Launcher Stand", crates.WeaponCrate, LauncherCrate, weapon: WeaponIndex.Launcher);
        Stand(scene, "Rifle Stand", crates.WeaponCrate, RifleCrate, weapon: WeaponIndex.Rifle);
        Stand(scene, "Health Stand", crates.HealthBox, new Vector3(-6.6f, 0.45f, 0f));
        Stand(scene, "Ammo Stand", crates.AmmoBox, new Vector3(6.6f, 0.3f, 0f));
    }

    /// <summary>
    /// The hitscan gun in the left hand: a small model low on the left of the view, a button of its
    /// own on the left edge of the screen with its ammunition beside it, and a warning when it is empty.
    /// </summary>
    private static void Hitscan(ArenaContext round, Camera eye)
    {
        var hand = Models.Group(eye.Entity, "Ray Gun", new Vector3(-0.34f, -0.3f, 0.78f));
        Models.Box(hand, "Body", Vector3.Zero, new Vector3(0.035f, 0.045f, 0.15f), new Color(150, 160, 178));
        Models.Box(hand, "Fins", new Vector3(0f, 0.028f, -0.02f), new Vector3(0.012f, 0.02f, 0.09f), new Color(60, 66, 80));
        Models.Glow(hand, "Emitter", MeshShape.Sphere, new Vector3(0f, 0.004f, 0.085f), new Vector3(0.035f), new Color(80, 230, 255));
        Models.Box(hand, "Grip", new Vector3(0f, -0.048f, -0.035f), new Vector3(0.028f, 0.065f, 0.036f), new Color(50, 54, 64));
        var flash = Effects.MuzzleFlash(Models.Group(hand, "Muzzle", new Vector3(0f, 0.004f, 0.1f)), new Color(120, 240, 255),
            size: 0.05f, lifetime: 0.08f);
        var canvas = round.GameCanvas;
        var warning = Ui.Label(canvas, "Ray Gun Warning", UiPlace.At(UiPlace.Center, 0, -130, 560, 36),
            "RAY GUN EMPTY", 26f, color: new Color(120, 230, 255)).Entity;
        var gun = hand.AddComponent(new Gun
        {
            fpsCam = eye,
            muzzleFlash = flash,
            impactEffect = ShotTemplates.Impact(round.Scene, "Ray Impact", new Color(130, 235, 255)),
            Warning = warning,
            ShootClip = Sounds.RayShot,
        });
        gun.ShootSource = round.Options.gunShootSource;
        // High on the left edge: clear of both hands' sticks, jump and fire buttons.
        var button = Ui.Image(canvas, "Ray Button", UiPlace.At(UiPlace.Left, 40, 130, 120, 120), new Color(80, 210, 255, 215), Sprite.Circle);
        Ui.Label(button.Entity, "Ray Button Text", UiPlace.Fill(), "RAY", 28f, color: new Color(20, 40, 60));
        button.Entity.AddComponent(new FireButton { Pull = gun.Fire });
        gun.Ammo = Ui.Label(canvas, "Ray Ammo", UiPlace.At(UiPlace.Left, 40, 208, 120, 30), "", 24f);
    }

    private static void Stand(Scene scene, string name, Entity template, Vector3 at, int weapon = 0, bool target = false)
    {
        var stand = scene.CreateEntity(name);
        stand.Transform.Position = at;
        // The targets face the player's start.
        stand.Transform.LookAt(new Vector3(0f, at.Y, 0f));
        stand.AddComponent(new RangeStand { template = template, weapon = weapon, target = target });
    }

    private static void Sign(Scene scene, string text, Vector3 at)
    {
        var sign = scene.CreateEntity(text + " Sign");
        sign.Transform.Position = at;
        sign.AddComponent(new WorldText { Text = text, Size = 0.55f, Color = new Color(255, 236, 170) });
    }
}
