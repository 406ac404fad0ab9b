using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Scenes;

/// <summary>
/// A component the engine calls: once when created, every frame, on physics
/// events and on focus changes. Game components derive from this.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal long registrationToken;
    internal int executionOrder;
    internal long sequence;

    /// <summary>An enabled behaviour on an active object gets its per-frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (IsAttached && GameObject.ActiveInHierarchy && awoken)
            {
                if (value)
                {
                    Runtime.EnableBehaviour(this);
                }
                else
                {
                    Runtime.DisableBehaviour(this);
                }
            }
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && IsAttached && GameObject.ActiveInHierarchy;

    public virtual void Awake()
    {
    }

    public virtual void OnEnable()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void Update()
    {
    }

    public virtual void FixedUpdate()
    {
    }

    public virtual void LateUpdate()
    {
    }

    public virtual void OnDisable()
    {
    }

    public virtual void OnDestroy()
    {
    }

    public virtual void OnTriggerEnter(Collider other)
    {
    }

    public virtual void OnTriggerStay(Collider other)
    {
    }

    public virtual void OnTriggerExit(Collider other)
    {
    }

    public virtual void OnCollisionEnter(Collision collision)
    {
    }

    public virtual void OnCollisionExit(Collision collision)
    {
    }

    public virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    public virtual void OnApplicationQuit()
    {
    }

    /// <summary>Immediate-mode drawing, called after the scene is drawn.</summary>
    public virtual void OnGUI()
    {
    }

    /// <summary>Starts a timed step sequence; its first step runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(this, routine, null);

    /// <summary>Starts a sequence by method name (a method returning IEnumerator with no arguments).</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        var routine = NamedMethods.InvokeEnumerator(this, methodName);
        return routine is null ? null : Runtime.Coroutines.Start(this, routine, methodName);
    }

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Called on a component like its by-name overload (other.StopCoroutine(co)); static would break that call.")]
    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null)
        {
            CoroutineScheduler.Stop(coroutine);
        }
    }

    public void StopCoroutine(string methodName) => Runtime.Coroutines.StopByName(this, methodName);

    public void StopAllCoroutines() => RuntimeOrNull?.Coroutines.StopAll(this);

    /// <summary>Calls a method of this component by name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Invokes.Add(this, methodName, delay, -1f);

    /// <summary>Calls a method by name after a delay, then every <paramref name="rate"/> scaled seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) =>
        Runtime.Invokes.Add(this, methodName, delay, rate);

    public void CancelInvoke() => RuntimeOrNull?.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => RuntimeOrNull?.Invokes.Cancel(this, methodName);

    public bool IsInvoking() => RuntimeOrNull?.Invokes.IsInvoking(this, null) ?? false;

    public bool IsInvoking(string methodName) => RuntimeOrNull?.Invokes.IsInvoking(this, methodName) ?? false;

    /// <summary>The engine the behaviour's object lives in; a detached one uses the running engine.</summary>
    Engine? RuntimeOrNull => (IsAttached ? GameObject.Owner : null) ?? Engine.Current;

    Engine Runtime => RuntimeOrNull ?? Engine.Require();
}
