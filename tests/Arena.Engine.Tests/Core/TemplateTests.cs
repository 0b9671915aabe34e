/*
 * Checks what a spawn copies from a template and what it leaves alone. A template is set up while
 * the scene loads, then game.Scene.Spawn makes copies, and the asserts compare the copy with the
 * template. References to things inside the template must lead to the matching things in the copy,
 * and references to things outside stay as they are. The other tests cover searches by tag,
 * placing under a parent and widget events.
 */
using System.Numerics;
using Arena.Engine.UI;
using Arena.TestKit;

namespace Arena.Engine.Tests.Core;

public class TemplateTests
{
    private sealed class Weapon : Component
    {
        public Entity? Muzzle;
        public Transform? MuzzlePoint;
        public Weapon? Self;
        public Entity? Target;
        public Entity[] Parts = [];
        public List<Weapon> Team = [];
        public float Damage = 1f;
        public int Fired;
        /// <summary>
        /// Private, and so outside what a copy takes over: the template's is set to 99 below, yet
        /// the copy has the initial 7.
        /// </summary>
        private int _hidden = 7;

        public int Hidden => _hidden;

        public void SetHidden(int value) => _hidden = value;

        public void Fire() => Fired++;
    }

    [Fact]
    public void A_copy_points_inside_references_at_the_copies_and_keeps_outside_ones()
    {
        using var game = new GameHarness();
        Entity? template = null, target = null;
        game.Load(scene =>
        {
            target = scene.CreateEntity("Target", "Enemy");
            template = scene.CreateTemplate("Gun", "Gun");
            var muzzle = scene.CreateEntity("Muzzle", parent: template);
            muzzle.Transform.LocalPosition = new Vector3(0, 0, 1);
            var weapon = template.AddComponent<Weapon>();
            weapon.Muzzle = muzzle;
            weapon.MuzzlePoint = muzzle.Transform;
            weapon.Self = weapon;
            weapon.Target = target;
            // Mixes a part of the template with an entity outside it, so the elements of one array
            // must be treated one by one: the first is replaced in the copy, the second kept.
            weapon.Parts = [muzzle, target];
            weapon.Team = [weapon];
            weapon.Damage = 25f;
            weapon.SetHidden(99);
            var button = muzzle.AddComponent<Button>();
            // The delegate is bound to the template's weapon. In the copy it must be bound to the
            // copy's weapon, or a click there would count as a shot of the template.
            button.OnClick = weapon.Fire;
        });

        var copy = game.Scene.Spawn(template!, new Vector3(5, 0, 0), Quaternion.Identity);
        var original = template!.GetComponent<Weapon>()!;
        var copied = copy.GetComponent<Weapon>()!;
        var copiedMuzzle = copy.Transform.Children.Single().Entity;

        Assert.Same(copiedMuzzle, copied.Muzzle);
        Assert.Same(copiedMuzzle.Transform, copied.MuzzlePoint);
        Assert.Same(copied, copied.Self);
        Assert.Same(target, copied.Target);
        Assert.Equal([copiedMuzzle, target!], copied.Parts);
        Assert.Same(copied, Assert.Single(copied.Team));
        Assert.Equal(25f, copied.Damage);
        Assert.Equal(7, copied.Hidden);
        // The muzzle keeps its local offset (0, 0, 1) under the copy at (5, 0, 0), which gives (5,
        // 0, 1).
        Assert.Equal(new Vector3(5, 0, 1), copiedMuzzle.Transform.Position);

        copiedMuzzle.GetComponent<Button>()!.OnClick!();
        Assert.Equal(1, copied.Fired);
        Assert.Equal(0, original.Fired);
    }

    [Fact]
    public void Templates_are_never_found_or_run_and_copies_are()
    {
        using var game = new GameHarness();
        Entity? template = null;
        game.Load(scene => template = scene.CreateTemplate("Crate", "Box"));
        Assert.Null(game.Scene.FindWithTag("Box"));
        game.Scene.Spawn(template!, Vector3.Zero, Quaternion.Identity);
        game.Scene.Spawn(template!, Vector3.One, Quaternion.Identity);
        var found = new List<Entity>();
        game.Scene.FindAllWithTag("Box", found);
        // Three entities carry the tag, the template among them, and only the two copies may be
        // found.
        Assert.Equal(2, found.Count);
        Assert.DoesNotContain(template, found);
    }

    [Fact]
    public void A_copy_spawned_under_a_container_takes_the_position_as_local()
    {
        using var game = new GameHarness();
        Entity? template = null, container = null;
        game.Load(scene =>
        {
            container = scene.CreateEntity("Rows");
            container.Transform.Position = new Vector3(10, 0, 0);
            template = scene.CreateTemplate("Row");
        });
        var row = game.Scene.Spawn(template!, new Vector3(0, -2, 0), Quaternion.Identity, container!.Transform);
        Assert.Same(container.Transform, row.Transform.Parent);
        // The container is at (10, 0, 0) and the row at (0, -2, 0) within it. Taken as a world
        // position, the same argument would give x = 0.
        Assert.Equal(new Vector3(10, -2, 0), row.Transform.Position);
    }

    [Fact]
    public void Copying_widgets_keeps_their_values_and_raises_none_of_their_events()
    {
        using var game = new GameHarness();
        Entity? template = null;
        var raised = new List<string>();
        game.Load(scene =>
        {
            template = scene.CreateTemplate("Row");
            var slider = template.AddComponent<Slider>();
            slider.MinValue = 0f;
            slider.MaxValue = 100f;
            slider.Value = 50f;
            // Attached after the value is set, so setting up the template can't write a line and
            // anything in the list comes from the copying.
            slider.OnValueChanged = v => raised.Add($"slider {v}");
            var toggle = template.AddComponent<Toggle>();
            toggle.IsOn = true;
            toggle.OnValueChanged = v => raised.Add($"toggle {v}");
        });

        var copy = game.Scene.Spawn(template!, Vector3.Zero, Quaternion.Identity);

        Assert.Empty(raised);
        Assert.Equal(50f, copy.GetComponent<Slider>()!.Value);
        Assert.True(copy.GetComponent<Toggle>()!.IsOn);
        // Shows that the handler did come along with the copy, so the empty list above means that
        // copying was silent and not that nobody listened.
        copy.GetComponent<Toggle>()!.IsOn = false;
        Assert.Equal(["toggle False"], raised);
    }
}
