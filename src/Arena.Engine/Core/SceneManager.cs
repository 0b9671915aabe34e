namespace Arena.Engine;

/// <summary>
/// The registry of scene builders by name and build index. A load replaces the whole scene at
/// the end of the frame that asked for it.
/// </summary>
public sealed class SceneManager
{
    private readonly List<(string Name, Action<Scene> Build)> _builders = [];
    private readonly GameHost _host;
    private int? _requested;

    internal SceneManager(GameHost host) => _host = host;

    /// <summary>The running scene, or null before the first load.</summary>
    public Scene? Active { get; private set; }

    /// <summary>Build index of the running scene, -1 before the first load.</summary>
    public int ActiveIndex => Active?.BuildIndex ?? -1;

    public int Count => _builders.Count;

    /// <summary>The registered scene names, in build-index order.</summary>
    public IEnumerable<string> Names => _builders.Select(b => b.Name);

    /// <summary>Registers a scene builder; its build index is its position in registration order.</summary>
    public int Register(string name, Action<Scene> build)
    {
        _builders.Add((name, build));
        return _builders.Count - 1;
    }

    /// <summary>The build index of the scene registered under <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name) => _builders.FindIndex(b => b.Name == name);

    /// <summary>Asks for a scene by name at the end of this frame. An unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _host.Log.Warning($"Scene '{name}' couldn't be loaded because it has not been added to the build settings");
            return;
        }
        _requested = index;
    }

    /// <summary>Asks for a scene by build index at the end of this frame.</summary>
    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _builders.Count)
        {
            _host.Log.Warning($"Scene with build index {buildIndex} couldn't be loaded because it has not been added to the build settings");
            return;
        }
        _requested = buildIndex;
    }

    /// <summary>Builds the requested scene now, if there is one, replacing the running one.</summary>
    internal bool ApplyPendingLoad()
    {
        if (_requested is not int index)
        {
            return false;
        }
        _requested = null;
        // A captured pointer belongs to the scene that captured it.
        _host.Input.ReleasePointer();
        Active?.Dispose();
        var (name, build) = _builders[index];
        var scene = new Scene(_host, name, index, _host.PhysicsBackend);
        Active = scene;
        build(scene);
        scene.FinishBuilding();
        return true;
    }

    internal void Unload()
    {
        Active?.Dispose();
        Active = null;
    }
}
