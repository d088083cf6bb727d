namespace Plankora.Engine;

/// <summary>
/// A stored object description: a builder that makes a fresh object tree. Instances are made with
/// <see cref="World.Instantiate"/>; components wake only once the whole tree exists, so they can find their children.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    public string name { get; }

    internal void BuildInto(GameObject root) => _build(root);

    public override string ToString() => name;
}
