using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Core;

/// <summary>A behaviour that writes every callback it receives, with the frame it came in, into a shared trace.</summary>
public sealed class Traced : Behaviour
{
    public List<string>? Trace { get; set; }

    void Write(string what) => Trace?.Add($"{Time.FrameCount}:{Name}.{what}");

    protected internal override void Awake() => Write("Awake");

    protected internal override void OnEnable() => Write("OnEnable");

    protected internal override void Start() => Write("Start");

    protected internal override void FixedUpdate() => Write("FixedUpdate");

    protected internal override void Update() => Write("Update");

    protected internal override void LateUpdate() => Write("LateUpdate");

    protected internal override void OnDisable() => Write("OnDisable");

    protected internal override void OnDestroy() => Write("OnDestroy");

    /// <summary>Creates an object named <paramref name="name"/> with a traced behaviour, woken only once the trace is attached.</summary>
    public static Traced Create(List<string> trace, string name, Transform? parent = null, bool active = true)
    {
        using (Runtime.Current.BeginBuild())
        {
            var go = new GameObject(name);
            if (parent != null)
                go.Transform.SetParent(parent, keepWorldPose: false);
            go.SetActive(active);
            var traced = go.AddComponent<Traced>();
            traced.Trace = trace;
            return traced;
        }
    }
}
