using System.Collections;
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object. The world calls the hooks below at fixed
/// moments of the frame (see <see cref="World.Step"/>):
/// Awake when the object first becomes active in an attached world; OnEnable each time it starts
/// to run; Start once before its first Update; FixedUpdate every physics step; Update every frame;
/// LateUpdate after all Updates; OnDisable when it stops running; OnDestroy when it leaves.
/// Public fields (and private ones marked <see cref="SerializedAttribute"/>) are the designer's:
/// content documents fill them and spawning copies them; everything else starts fresh.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject? gameObject;
    bool enabled = true;
    internal bool awoken, started, enabledCalled;
    internal ComponentTypeInfo? typeInfo;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public string Name => gameObject?.Name ?? GetType().Name;
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public World World => gameObject?.World ?? World.Current ?? throw new InvalidOperationException("no world");
    protected TimeService Time => World.Time;
    protected SeededRandom Random => World.Random;
    protected Logger Log => World.Log;
    protected ISettingsStore Settings => World.Settings;

    internal ComponentTypeInfo TypeInfo => typeInfo ??= ComponentTypeInfo.Get(GetType());

    /// <summary>Disabled components get no frame hooks but still receive named messages.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            gameObject?.World?.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && gameObject != null && gameObject.ActiveInHierarchy && !destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>A trigger volume began to overlap; called once per contact on both objects' components.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public void SendMessage(string message, SendOptions o = SendOptions.RequireReceiver) => GameObject.SendMessage(message, o);
    public void SendMessage(string message, int v, SendOptions o = SendOptions.RequireReceiver) => GameObject.SendMessage(message, v, o);
    public void SendMessage(string message, float v, SendOptions o = SendOptions.RequireReceiver) => GameObject.SendMessage(message, v, o);
    public void SendMessage(string message, bool v, SendOptions o = SendOptions.RequireReceiver) => GameObject.SendMessage(message, v, o);
    public void SendMessage(string message, Vector3 v, SendOptions o = SendOptions.RequireReceiver) => GameObject.SendMessage(message, v, o);
    public void SendMessage(string message, string v, SendOptions o = SendOptions.RequireReceiver) => GameObject.SendMessage(message, v, o);
    public void SendMessage(string message, EngineObject? v, SendOptions o = SendOptions.RequireReceiver) => GameObject.SendMessage(message, v, o);

    /// <summary>Run one of this component's handlers by name after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string handler, float delay) => World.Scheduler.Invoke(this, handler, delay);
    public void CancelInvoke(string? handler = null) => World.Scheduler.CancelInvoke(this, handler);
    public bool IsInvoking(string handler) => World.Scheduler.IsInvoking(this, handler);

    /// <summary>Start a timed routine; it runs to its first yield at once, and dies with this component.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Scheduler.Start(this, routine);
    public void StopRoutine(Routine? routine) { if (routine != null) World.Scheduler.Stop(routine); }
    public void StopAllRoutines() => World.Scheduler.StopAll(this);

    public GameObject Instantiate(GameObject template) => World.Instantiate(template);
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(template, position, rotation, parent);
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        var w = obj switch { GameObject g => g.World, Component c => c.gameObject?.World, _ => null };
        if (w != null) w.Destroy(obj, delay);
        else if (obj is GameObject go) World.DestroyDetached(go);
    }

    public GameObject? FindWithTag(string tag) => World.FindWithTag(tag);
    public GameObject[] FindAllWithTag(string tag) => World.FindAllWithTag(tag);

    public override string ToString() => $"{GetType().Name} on {gameObject?.Name ?? "(none)"}";
}

/// <summary>Marks a private field as designer data: filled by content and copied on spawn.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute { }

/// <summary>Marks a public field as run-time state: content cannot set it and spawning does not copy it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TransientAttribute : Attribute { }

/// <summary>
/// On a GameObject (or array of them) field that content fills with templates: each prototype is
/// built when it is first copied, not when the content loads (a field that names many templates
/// of which one run uses one). The templates must still exist and parse at load; only spawn
/// copies of them.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BuiltOnUseAttribute : Attribute { }
