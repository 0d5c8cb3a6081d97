using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Sandbox;

/// <summary>Drops crates and balls onto the sandbox's slope; the Launch button drops more. The oldest go when there are too many.</summary>
public sealed class SandboxPile : Behaviour
{
    const int MaxBodies = 90;
    readonly Queue<GameObject> bodies = new();
    int dropped;

    /// <summary>Bodies in the pile now.</summary>
    public int Count => bodies.Count;

    protected override void Start() => Drop(28);

    /// <summary>Drops <paramref name="count"/> bodies in a staggered column above the top of the slope.</summary>
    public void Drop(int count)
    {
        var random = Runtime.Current.Random;
        for (int i = 0; i < count; i++)
        {
            int n = dropped++;
            float x = 1.2f + (n % 5) * 1.15f + random.Range(-0.2f, 0.2f);
            float y = 0.5f + (n % 28) / 5 * 1.2f;
            bool ball = n % 3 == 1;
            var go = new GameObject(ball ? $"Ball {n}" : $"Crate {n}");
            go.Transform.Position = new Vector3(x, y, 0f);
            go.Transform.RotationZ = random.Range(0f, 90f);
            go.AddComponent<SpriteRenderer>().SpriteName = ball ? "sandbox_ball" : "sandbox_crate";
            if (ball)
                go.AddComponent<CircleCollider>().Radius = 0.5f;
            else
                go.AddComponent<BoxCollider>().Size = new Vector2(1f, 1f);
            var body = go.AddComponent<Rigidbody>();
            body.Mass = ball ? 0.6f : 1f;
            body.Interpolation = RigidbodyInterpolation.Interpolate;
            bodies.Enqueue(go);
            while (bodies.Count > MaxBodies)
                Destroy(bodies.Dequeue());
        }
    }
}
