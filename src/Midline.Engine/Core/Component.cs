using System.Collections;
using Midline.Engine.Physics;
using Midline.Engine.Timing;

namespace Midline.Engine.Core;

/// <summary>A behaviour on one object. Public fields are set by the scene content; the engine calls the handlers.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>Finds which handlers this type overrides.</summary>
    protected Component() => Handlers = HandlerTable.Of(GetType());

    /// <summary>The object this component sits on.</summary>
    public GameObject gameObject => _gameObject ?? NotAttached();

    /// <summary>The scene of the object.</summary>
    public Scene Scene => gameObject.Scene;

    /// <summary>The host that runs the scene: clock, random, input, profile, audio, network.</summary>
    public GameHost Host => Scene.Host;

    /// <summary>Disabled components get no frame or physics handlers.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True for the few components whose every-frame handler also runs while their scene is paused (a pause menu).</summary>
    public virtual bool UpdatesWhilePaused => false;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool Destroyed { get; set; }

    // The handlers the engine calls on this component; the others are the empty defaults.
    internal Handlers Handlers { get; }

    // Place among its object's components, for the stable order handlers run in.
    internal int IndexOnObject { get; set; }

    /// <summary>True when the component is enabled and its object shown.</summary>
    public bool IsActiveAndEnabled => Enabled && !Destroyed && gameObject.ActiveInHierarchy;

    internal void Attach(GameObject owner) => _gameObject = owner;

    // Kept out of the getter, which every handler pass reads, so that the getter stays small enough to inline.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static GameObject NotAttached() => throw new InvalidOperationException("Component is not attached.");

    /// <summary>Called once when the object first becomes active in a running scene.</summary>
    public virtual void Awake()
    {
    }

    /// <summary>Called when the object becomes shown, after Awake.</summary>
    public virtual void OnEnable()
    {
    }

    /// <summary>Called when the object is hidden or destroyed.</summary>
    public virtual void OnDisable()
    {
    }

    /// <summary>Called once before the first update.</summary>
    public virtual void Start()
    {
    }

    /// <summary>Called every frame.</summary>
    public virtual void Update()
    {
    }

    /// <summary>Called every physics step, before the world steps.</summary>
    public virtual void FixedUpdate()
    {
    }

    /// <summary>Called when the object is destroyed.</summary>
    public virtual void OnDestroy()
    {
    }

    /// <summary>A solid contact began.</summary>
    public virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>A solid contact lasted through a step.</summary>
    public virtual void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>A solid contact ended.</summary>
    public virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>A trigger overlap began.</summary>
    public virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>A trigger overlap lasted through a step.</summary>
    public virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>A trigger overlap ended.</summary>
    public virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>Starts a timed sequence bound to this component's object.</summary>
    public Sequence StartSequence(IEnumerator routine) => Scene.Sequences.Start(this, routine);

    /// <summary>Stops a running timed sequence.</summary>
    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    /// <summary>Finds a shown object by name.</summary>
    public GameObject? Find(string name) => Scene.Find(name);

    /// <summary>Finds a shown object by tag.</summary>
    public GameObject? FindWithTag(string tag) => Scene.FindWithTag(tag);

    /// <summary>Shortcut for a component on the same object.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
}
