namespace Stickline.Engine;

/// <summary>
/// A recipe that builds a fresh object tree with its fields set. <see cref="World.Instantiate(Template, Transform?)"/>
/// runs it and then the creation-time calls of the tree.
/// </summary>
public sealed class Template
{
    private readonly Func<World, GameObject> recipe;

    public Template(string name, Func<World, GameObject> recipe)
    {
        Name = name;
        this.recipe = recipe;
    }

    public string Name { get; }

    internal GameObject Build(World world) => recipe(world);

    public override string ToString() => Name;
}

/// <summary>Templates loadable by name (the game's resources).</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> byName = new(StringComparer.Ordinal);
    private readonly List<Func<string, Template?>> providers = new();

    public void Register(Template template) => byName[template.Name] = template;

    /// <summary>A fallback that can make a template for a name nobody registered.</summary>
    public void AddProvider(Func<string, Template?> provider) => providers.Add(provider);

    public Template? Load(string name)
    {
        if (byName.TryGetValue(name, out var t))
            return t;
        foreach (var p in providers)
        {
            var made = p(name);
            if (made is not null)
                return made;
        }
        return null;
    }
}
