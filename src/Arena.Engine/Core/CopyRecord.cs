namespace Arena.Engine;

/// <summary>
/// One copy of a template: which copied entity and component stands for which original, in the
/// order the copy was made (depth first, the root first). It is what lets a destroyed copy be
/// made over into a fresh one instead of built again.
/// </summary>
internal sealed class CopyRecord
{
    public CopyRecord(Entity template, Entity[] originals, Entity[] copies, int[] parents, Component[] originalComponents, Component[] clones)
    {
        Template = template;
        Originals = originals;
        Copies = copies;
        Parents = parents;
        OriginalComponents = originalComponents;
        Clones = clones;
    }

    public Entity Template { get; }
    public Entity[] Originals { get; }
    public Entity[] Copies { get; }

    /// <summary>For each copied entity, the index of its parent in <see cref="Copies"/> (-1 for the root).</summary>
    public int[] Parents { get; }

    public Component[] OriginalComponents { get; }

    /// <summary>The copies of <see cref="OriginalComponents"/>, entity by entity in the same order.</summary>
    public Component[] Clones { get; }

    public Entity Root => Copies[0];

    /// <summary>The root is gone but a part of the copy still lives on elsewhere (moved under another entity); it may yet come back whole.</summary>
    public bool AwaitingParts { get; set; }

    /// <summary>True while the template still has the entities and components it had when this copy was made.</summary>
    public bool StillMatchesTemplate()
    {
        int entity = 0, component = 0;
        return Matches(Template, ref entity, ref component) && entity == Originals.Length && component == OriginalComponents.Length;
    }

    /// <summary>
    /// True when every copied entity is gone from the scene and still holds exactly the components
    /// it was copied with: nothing of it lives on elsewhere, nothing was added to it while it ran.
    /// </summary>
    public bool WhollyDestroyed()
    {
        int component = 0;
        foreach (var copy in Copies)
        {
            if (!copy.IsDestroyed)
            {
                return false;
            }
            var components = copy.Components;
            for (int i = 0; i < components.Count; i++, component++)
            {
                if (component >= Clones.Length || components[i] != Clones[component])
                {
                    return false;
                }
            }
        }
        return component == Clones.Length;
    }

    private bool Matches(Entity original, ref int entity, ref int component)
    {
        if (entity >= Originals.Length || Originals[entity] != original)
        {
            return false;
        }
        entity++;
        var components = original.Components;
        for (int i = 0; i < components.Count; i++, component++)
        {
            if (component >= OriginalComponents.Length || OriginalComponents[component] != components[i])
            {
                return false;
            }
        }
        var children = original.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Matches(children[i].Entity, ref entity, ref component))
            {
                return false;
            }
        }
        return true;
    }
}

/// <summary>
/// Destroyed copies of templates kept for the next spawn of the same template, so a steady fight
/// (bullets, impacts, crates, enemies coming and going) builds no new entities once every kind
/// has been seen at its busiest. A copy comes back only whole and untouched by the game's own
/// structural changes; anything else is simply dropped, as before.
/// </summary>
internal sealed class CopyPool
{
    private readonly Dictionary<Entity, Stack<CopyRecord>> _byTemplate = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Entity, int> _madeByTemplate = new(ReferenceEqualityComparer.Instance);

    /// <summary>Copies of <paramref name="template"/> made and not dropped: live, kept here, or waiting for a part of theirs.</summary>
    public int Made(Entity template) => _madeByTemplate.GetValueOrDefault(template);

    /// <summary>A new copy of <paramref name="template"/> was built.</summary>
    public void Count(Entity template)
    {
        int made = Made(template) + 1;
        _madeByTemplate[template] = made;
        // Every copy made may be kept here at once: room for them all is made now, while copies are
        // built, rather than when a fight sends more of them back than ever.
        Kept(template).EnsureCapacity(made);
    }

    /// <summary>
    /// Keeps a destroyed copy if it can be made over into a fresh one later. A copy whose root is
    /// gone while a part of it lives on under another entity (an enemy's body left behind as its
    /// remains) is kept once that part goes too.
    /// </summary>
    public void Retire(CopyRecord record)
    {
        if (!record.Root.IsDestroyed)
        {
            return;
        }
        record.AwaitingParts = !record.WhollyDestroyed();
        if (record.AwaitingParts)
        {
            return;
        }
        foreach (var copy in record.Copies)
        {
            copy.InPool = true;
        }
        Kept(record.Template).Push(record);
    }

    private Stack<CopyRecord> Kept(Entity template)
    {
        if (!_byTemplate.TryGetValue(template, out var stack))
        {
            stack = new Stack<CopyRecord>();
            _byTemplate.Add(template, stack);
        }
        return stack;
    }

    /// <summary>A kept copy of <paramref name="template"/>, or null; copies made before the template changed are dropped.</summary>
    public CopyRecord? Take(Entity template)
    {
        if (!_byTemplate.TryGetValue(template, out var stack))
        {
            return null;
        }
        while (stack.TryPop(out var record))
        {
            foreach (var copy in record.Copies)
            {
                copy.InPool = false;
            }
            if (record.StillMatchesTemplate())
            {
                return record;
            }
            _madeByTemplate[template]--;
        }
        return null;
    }
}
