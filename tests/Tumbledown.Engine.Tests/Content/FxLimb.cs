using System.Globalization;
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.Tests.Content;

/// <summary>A component with a field of every kind a document can write; the Fx prefix keeps fixture names unique.</summary>
public sealed class FxLimb : Behaviour
{
    public float breakForce;
    public int hits;
    public bool broken;
    public string label = "";
    public FxMood mood;
    public Vector2 offset;
    public Vector3 anchor;
    public Color tint = Color.White;
    public GameObject? target;
    public Transform? pivot;
    public FxLimb? partner;
    public List<Transform> bones = new();
    public float[] weights = [];
    public Template? spawn;
    public string sprite = "";
    public FxPicture? picture;

    public float Stiffness { get; set; }

    /// <summary>What Awake saw: fields must be set, and the references must already reach their objects.</summary>
    public string? SeenInAwake;

    protected internal override void Awake() =>
        SeenInAwake = $"{breakForce.ToString(CultureInfo.InvariantCulture)}|{partner?.GameObject.Name}|{target?.Name}";
}
