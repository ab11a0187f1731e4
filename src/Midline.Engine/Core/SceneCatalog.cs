using System.Numerics;

namespace Midline.Engine.Core;

/// <summary>The game's scene content: a builder per scene name and per template name.</summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<string, Action<Scene>> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Scene, Vector3, float, GameObject>> _templates = new(StringComparer.Ordinal);

    /// <summary>Names of every scene, in registration order.</summary>
    public IReadOnlyList<string> SceneNames => _scenes.Keys.ToArray();

    /// <summary>Registers a scene builder.</summary>
    public SceneCatalog AddScene(string name, Action<Scene> build)
    {
        _scenes[name] = build;
        return this;
    }

    /// <summary>Registers a template that scenes can spawn copies of.</summary>
    public SceneCatalog AddTemplate(string name, Func<Scene, Vector3, float, GameObject> build)
    {
        _templates[name] = build;
        return this;
    }

    /// <summary>
    /// Runs at the start of every frame of a scene, before its input is delivered: where the game adds what stands over
    /// every scene once it is wanted.
    /// </summary>
    public Action<Scene>? FrameStarting { get; set; }

    /// <summary>
    /// Opens an on-screen keyboard over a scene for a text field that a gamepad's A pressed, since a pad has no keys to
    /// type with; unset, the pad's A ends the field's editing as Enter does.
    /// </summary>
    public Action<Scene, UI.UiTextField>? PadKeyboard { get; set; }

    /// <summary>True when a scene of that name exists.</summary>
    public bool HasScene(string name) => _scenes.ContainsKey(name);

    internal void BuildScene(Scene scene) => _scenes[scene.Name](scene);

    internal GameObject? BuildTemplate(Scene scene, string name, Vector3 position, float rotation) =>
        _templates.TryGetValue(name, out var build) ? build(scene, position, rotation) : null;
}
