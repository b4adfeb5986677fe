namespace Skyburst.Engine.Scene;

/// <summary>
/// An object template: a name and a function that builds a fresh object with its components and authored values.
/// </summary>
/// <remarks>
/// The build function runs while the scene is in building mode: no hook runs until the whole copy is built, so the
/// function may set every authored field first. Copies are made by <see cref="GameScene.Clone(Template)"/>.
/// </remarks>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build, bool active = true)
    {
        Name = name;
        CloneName = name + "(Clone)";
        _build = build;
        Active = active;
    }

    public string Name { get; }

    /// <summary>The name of every copy: made once, so that thousands of pooled copies share one text.</summary>
    internal string CloneName { get; }

    /// <summary>Whether the template's root is active: an active template creates and activates its copy at once.</summary>
    public bool Active { get; }

    internal void Build(GameObject root) => _build(root);
}
