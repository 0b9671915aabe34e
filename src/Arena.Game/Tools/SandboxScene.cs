/*
 * Builds a demo yard in code, entity by entity, in a scene the caller supplies. Build lays down
 * the world first and the canvas second; the two halves share only the scene, and what happens
 * later comes from the components and callbacks they attach. BuildCrowd runs Build and then fills
 * the northern half with extra meshes and labels. SandboxLauncher reads BallStart again on each
 * throw, so the ball's first position and its launch position stay the same.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Input;
using Arena.Engine.Mathematics;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Content;

namespace Arena.Game.Tools;

/// <summary>
/// A small walled yard that exercises the whole path from input to picture: a lit, fogged
/// floor, a stack of crates, a ball that "Jump" throws into them, particles, world text, a
/// world-space bar, a minimap, and a canvas with a label, a click-counting button and a stick.
/// </summary>
public static class SandboxScene
{
    public const string Title = "Sandbox";

    /// <summary>
    /// The height equals the ball's radius of 0.5, so the ball starts just touching the floor,
    /// whose top is at y 0.
    /// </summary>
    public static readonly Vector3 BallStart = new(0f, 0.5f, -4f);

    /// <summary>
    /// Mixes accented letters, an emoji outside the 16-bit range and right-to-left words, repeated
    /// 34 times so that it cannot fit the label that shows it.
    /// </summary>
    private static readonly string LongName = string.Concat(Enumerable.Repeat("Zażółć gęślą jaźń 😀 שלום عالم ", 34));

    /// <summary>
    /// Adds to whatever the scene already holds and clears nothing, so a second call on the same
    /// scene would duplicate the yard.
    /// </summary>
    public static void Build(Scene scene)
    {
        BuildWorld(scene);
        BuildCanvas(scene);
    }

    /// <summary>The sandbox plus a crowd of ~300 meshes and ~50 world labels: the scene frame cost is measured on.</summary>
    public static void BuildCrowd(Scene scene)
    {
        Build(scene);
        var colors = new[] { new Color(200, 70, 60), new Color(70, 160, 90), new Color(70, 110, 200), new Color(220, 180, 60) };
        int made = 0;
        for (int x = 0; x < 20; x++)
        {
            for (int z = 0; z < 15; z++, made++)
            {
                var piece = scene.CreateEntity($"Crowd {made}");
                // Columns run from x -9.5 to 9.5 and rows from z 1 to 9.4, which keeps the
                // 0.4-unit pieces within the walls' inner faces at 9.75.
                piece.Transform.Position = new Vector3(-9.5f + x, 0.25f, 1f + z * 0.6f);
                piece.Transform.LocalScale = new Vector3(0.4f);
                // The test for 3 comes before the test for 7: piece 7 is a capsule, but piece 21
                // is a sphere.
                Models.Mesh(piece, made % 3 == 0 ? MeshShape.Sphere : made % 7 == 0 ? MeshShape.Capsule : MeshShape.Cube, colors[made % colors.Length]);
                // The numbers 0 to 299 hold 50 multiples of 6, hence 50 labels.
                if (made % 6 == 0)
                {
                    var label = scene.CreateEntity($"Crowd Label {made}");
                    label.Transform.Position = piece.Transform.Position + new Vector3(0f, 0.6f, 0f);
                    label.AddComponent(new WorldText { Text = $"#{made}", Size = 0.25f });
                }
            }
        }
    }

    private static void BuildWorld(Scene scene)
    {
        var environment = scene.Environment;
        environment.Sky = new SkyMaterial { Top = new Color(90, 140, 220), Horizon = new Color(200, 220, 240) };
        environment.Ambient = new Color(80, 85, 100);
        // Matches the sky's horizon colour, so distant geometry fades into the sky; change the two
        // together.
        environment.FogColor = new Color(200, 220, 240);
        environment.FogDensity = 0.02f;

        var sun = scene.CreateEntity("Sun");
        sun.Transform.Rotation = Rotations.FromEuler(50f, 30f, 0f);
        sun.AddComponent(new Light { Color = new Color(255, 244, 225), Intensity = 1f });

        // The one-unit-thick collider is centred at -0.5, which puts its top at y 0; meshY lifts
        // the flat plane by 0.5 to that same surface.
        Block(scene, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), new Color(110, 150, 100), MeshShape.Plane, meshY: 0.5f);
        var wall = new Color(170, 160, 150);
        Block(scene, "Wall North", new Vector3(0f, 1f, 10f), new Vector3(20f, 2f, 0.5f), wall);
        Block(scene, "Wall South", new Vector3(0f, 1f, -10f), new Vector3(20f, 2f, 0.5f), wall);
        Block(scene, "Wall East", new Vector3(10f, 1f, 0f), new Vector3(0.5f, 2f, 20f), wall);
        Block(scene, "Wall West", new Vector3(-10f, 1f, 0f), new Vector3(0.5f, 2f, 20f), wall);

        var crateColors = new[]
        {
            new Color(200, 120, 50), new Color(190, 60, 60), new Color(60, 150, 80),
            new Color(70, 110, 200), new Color(220, 190, 60), new Color(150, 80, 180),
        };
        int crate = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int i = 0; i < 3 - row; i++, crate++)
            {
                // Centres each row on x 0: three crates at -1.05, 0 and 1.05, then two at -0.525
                // and 0.525, then one at 0. The float division keeps the half step.
                float x = (i - (2 - row) / 2f) * 1.05f;
                var box = scene.CreateEntity($"Crate {crate}");
                // Row centres lie at 0.5, 1.51 and 2.52, a little over one unit apart, so stacked
                // crates start with a small gap instead of overlapping.
                box.Transform.Position = new Vector3(x, 0.5f + row * 1.01f, 3f);
                Models.Mesh(box, MeshShape.Cube, crateColors[crate % crateColors.Length]);
                box.AddComponent<BoxCollider>();
                box.AddComponent(new RigidBody { Mass = 1f });
            }
        }

        var ball = scene.CreateEntity("Ball");
        ball.Transform.Position = BallStart;
        Models.Mesh(ball, MeshShape.Sphere, new Color(240, 200, 40));
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        ball.AddComponent(new RigidBody { Mass = 3f });
        // The launcher looks for a RigidBody on its own entity and does nothing without one, so it
        // belongs on the ball.
        ball.AddComponent<SandboxLauncher>();

        var post = scene.CreateEntity("Post");
        post.Transform.Position = new Vector3(4f, 1f, 2f);
        Models.Mesh(post, MeshShape.Cylinder, new Color(90, 90, 200));
        var dummy = scene.CreateEntity("Dummy");
        dummy.Transform.Position = new Vector3(-4f, 1f, 2f);
        Models.Mesh(dummy, MeshShape.Capsule, new Color(200, 90, 150));
        var glow = scene.CreateEntity("Glow");
        glow.Transform.Position = new Vector3(-4f, 2.4f, 2f);
        glow.Transform.LocalScale = new Vector3(0.3f);
        Models.Mesh(glow, MeshShape.Sphere, new Color(255, 80, 40)).Unlit = true;

        var fountain = scene.CreateEntity("Fountain");
        fountain.Transform.Position = new Vector3(-6f, 0.2f, 5f);
        Effects.Fountain(fountain, new Color(120, 220, 255));

        var sign = scene.CreateEntity("Crates Sign");
        sign.Transform.Position = new Vector3(0f, 3.7f, 3f);
        sign.AddComponent(new WorldText { Text = "Crates", Size = 0.5f, Color = new Color(255, 255, 255) });

        var bar = scene.CreateEntity("Post Bar");
        bar.Transform.Position = new Vector3(4f, 2.5f, 2f);
        bar.AddComponent(new Canvas { Mode = CanvasMode.World });
        Ui.Place(bar, UiPlace.At(UiPlace.Center, 0, 0, 120, 16));
        Ui.Image(bar, "Post Bar Back", UiPlace.Fill(), new Color(30, 30, 30, 200));
        // The inset of 2 leaves a rim of the dark back visible around the fill.
        var fill = Ui.Image(bar, "Post Bar Fill", UiPlace.Fill(2), new Color(220, 50, 50));
        fill.FillAmount = 0.7f;

        var eye = scene.CreateEntity("Main Camera");
        // Just inside the south wall and behind the ball at z -4, so the view runs north over the
        // ball to the crates at z 3.
        eye.Transform.Position = new Vector3(0f, 2.5f, -9f);
        eye.Transform.LookAt(new Vector3(0f, 1.2f, 3f));
        eye.AddComponent(new Camera { IsMain = true, FieldOfView = 60f });
        eye.AddComponent<SandboxFlyCamera>();

        var map = scene.CreateEntity("Minimap Camera");
        map.Transform.Position = new Vector3(0f, 30f, 0f);
        map.Transform.Rotation = Rotations.FromEuler(90f, 0f, 0f);
        // On a 16:9 screen this viewport is square: 0.18 × 16 and 0.32 × 9 both give 2.88. From 30
        // units up, 40 degrees spans about 21.8 units of floor, enough for the 20-unit yard.
        map.AddComponent(new Camera { Viewport = new Vector4(0.80f, 0.64f, 0.18f, 0.32f), FieldOfView = 40f, Depth = 1 });
    }

    private static void BuildCanvas(Scene scene)
    {
        var canvas = Ui.Canvas(scene, "Canvas");
        var title = Ui.Label(canvas, "Title", UiPlace.At(UiPlace.TopLeft, 24, -20, 420, 56), Title, 44, TextAlign.Left);
        title.FontStyle = FontStyle.Bold;
        // The button's callback captures this local, so the count lasts between clicks and each
        // built canvas has its own.
        int clicks = 0;
        Ui.Button(canvas, "Click Button", UiPlace.At(UiPlace.TopLeft, 24, -90, 220, 64), "Click me", () =>
        {
            clicks++;
            title.Text = $"{Title}: {clicks} {(clicks == 1 ? "click" : "clicks")}";
            scene.Host.Log.Debug(title.Text);
        });
        var name = Ui.Image(canvas, "Name Field", UiPlace.At(UiPlace.TopLeft, 24, -170, 320, 48), new Color(250, 250, 250, 230));
        // A long name in a small box: it must wrap, end in an ellipsis and never spill out.
        var echo = Ui.Label(canvas, "Name Echo", UiPlace.At(UiPlace.TopLeft, 24, -228, 320, 56), LongName, 20, TextAlign.Left);
        // Typed text replaces the sample in the echo label; clearing the field brings the long
        // sample back, so the label is never left blank.
        name.Entity.AddComponent(new TextField
        {
            Placeholder = "Type a name…",
            CharacterLimit = 1000,
            OnValueChanged = text => echo.Text = text.Length == 0 ? LongName : text,
        });

        Ui.Label(canvas, "Hint", UiPlace.At(UiPlace.Bottom, 0, 20, 760, 34),
            "Space throws the ball · WASD moves · hold the right mouse button to look", 22, color: new Color(20, 30, 50));

        // Zero alpha keeps this circle itself unseen; it gives the stick its place and its 200 by
        // 200 area.
        var stick = Ui.Image(canvas, "Joystick", UiPlace.At(UiPlace.BottomLeft, 60, 70, 200, 200), new Color(0, 0, 0, 0), Sprite.Circle);
        stick.Entity.AddComponent(new VirtualJoystick { Range = 80f });

        var jump = Ui.Image(canvas, "Jump Button", UiPlace.At(UiPlace.BottomRight, -60, 70, 150, 150), new Color(255, 255, 255, 90), Sprite.Circle);
        // Uses the same button name that SandboxLauncher polls, so a press on screen throws the
        // ball just as the key does.
        jump.Entity.AddComponent(new VirtualButton { ButtonName = InputNames.Jump });
        Ui.Label(jump.Entity, "Jump Text", UiPlace.Fill(), "Jump", 30);
    }

    // A solid box: the collider on the entity itself, the mesh on an unscaled child so the
    // collider's size never depends on how the physics reads scale.
    private static void Block(Scene scene, string name, Vector3 position, Vector3 size, Color color,
        MeshShape shape = MeshShape.Cube, float meshY = 0f)
    {
        var block = scene.CreateEntity(name);
        block.Transform.Position = position;
        block.AddComponent(new BoxCollider { Size = size });
        // The plane mesh is taken as 10 units wide, so a 20-unit floor needs a scale of 2; it is
        // flat, so its y scale stays 1. Other shapes use the size directly as their scale.
        var scale = shape == MeshShape.Plane ? new Vector3(size.X / 10f, 1f, size.Z / 10f) : size;
        Models.Part(block, name + " Mesh", shape, new Vector3(0f, meshY, 0f), scale, color);
    }
}
