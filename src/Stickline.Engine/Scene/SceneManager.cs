namespace Stickline.Engine;

/// <summary>Scenes by name. A switch takes effect at the end of the frame; objects kept across scenes stay.</summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);
    private string? pending;

    internal SceneManager(World world) => this.world = world;

    public string? ActiveScene { get; private set; }

    public void Register(string name, Action<World> build) => builders[name] = build;

    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Asks for a switch to the scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
            throw new ArgumentException($"No scene named \"{name}\".", nameof(name));
        pending = name;
    }

    /// <summary>Builds the scene now, replacing the current one (start-up, tests).</summary>
    public void LoadSceneNow(string name)
    {
        pending = name;
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (pending is null)
            return;
        var name = pending;
        pending = null;
        using var scope = world.Enter();
        foreach (var root in world.Roots().ToArray())
            if (!root.keepAcrossScenes)
                world.DestroyNow(root);
        world.MainCamera = world.FindObjectOfType<Camera>(includeInactive: true);
        ActiveScene = name;
        world.BeginBuild();
        try
        {
            builders[name](world);
        }
        finally
        {
            world.EndBuild();
        }
        world.MainCamera ??= world.FindObjectOfType<Camera>(includeInactive: true);
    }
}
