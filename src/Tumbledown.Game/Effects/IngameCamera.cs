using System.Collections;
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Effects;

/// <summary>
/// The gameplay camera. It glides after the doll's spine and zooms out the farther the doll is
/// from its centre; during prop placement it frames every placer instead; explosions shake it.
/// It works once per physics step.
/// </summary>
public sealed class IngameCamera : Behaviour
{
    /// <summary>Margin around the placers' box, units.</summary>
    public const float PROPS_MARGIN = 3f;
    public const float PROPS_DEPTH = -10f;
    public const float PROPS_MIN_SIZE = 25f;
    public const float PROPS_FALLBACK_SIZE = 20f;
    public const float PROPS_SINGLE_SIZE = 50f;
    public const float PROPS_SIZE_SPEED = 300f;
    public const float PROPS_MOVE_SPEED = 600f;

    // Tuning and wiring: set by the gameplay scene, the same for every game.

    /// <summary>The game whose doll is followed.</summary>
    public GameController? gc;

    /// <summary>The camera moved and zoomed; the one on this object when none is set.</summary>
    public Camera? cam;

    /// <summary>Smoothing time of the follow and the zoom, seconds, more than 0 (smaller keeps closer to the doll).</summary>
    public float _time = 0.1f;

    /// <summary>Zoom-out per unit of the doll's distance from the camera's centre, 0 or more: the half-height aimed at is 0.7 × the starting one × (1 + distance × this).</summary>
    public float _zoom = 0.2f;

    /// <summary>Largest half-height of the view while following, units, more than 0.</summary>
    public float maxZoom = 40f;

    /// <summary>Seconds the prop-placing view takes to settle on the placers (at time scale 1), more than 0.</summary>
    public float CameraSmoothTime = 0.01f;

    /// <summary>
    /// Lower-left and upper-right corners of what the prop-placing HUD leaves free, virtual pixels
    /// from the screen's centre, y up. The placers are framed inside it; the whole screen by default.
    /// </summary>
    public Vector2 propsFreeMin = new(-640f, -360f);
    public Vector2 propsFreeMax = new(640f, 360f);

    // State: changed as the game is played; never authored.

    public Transform? _transform;
    public Vector3 _velocity;
    public Vector3 _newPosition;

    /// <summary>The half-height (units) the camera started with: the reference the follow zooms from.</summary>
    public float _originOrtho;
    public float _newOrtho;
    public float _orthoVelocity;

    /// <summary>Units of random jitter per step while a shake lasts; 0 when still.</summary>
    public float _shakeStrength;

    /// <summary>True while the props are placed: the view frames <see cref="loadedPropPlacers"/> instead of the doll.</summary>
    public bool propsView;
    public readonly List<Transform> loadedPropPlacers = new();

    /// <summary>A stand-in target for tests and tools; the doll's spine is used when none is set.</summary>
    public Transform? targetOverride;

    public float TimeZoom
    {
        get => _time;
        set => _time = value;
    }

    public Transform? dollTarget
    {
        get
        {
            if (targetOverride != null)
                return targetOverride;
            var doll = (gc != null ? gc : GameController.instance)?.currentDoll;
            return doll != null ? doll.transformToFollow : null;
        }
    }

    public float OrthoSize
    {
        get => cam != null ? cam.OrthographicSize : 0f;
        set
        {
            if (cam != null)
                cam.OrthographicSize = value;
        }
    }

    protected override void Awake()
    {
        propsView = false;
        _transform = Transform;
        cam ??= GetComponent<Camera>();
        _originOrtho = OrthoSize;
    }

    protected override void Start()
    {
        // The scene may wire the camera after creation; the size it starts with is the reference.
        cam ??= GetComponent<Camera>();
        if (_originOrtho <= 0f)
            _originOrtho = OrthoSize;
    }

    protected override void FixedUpdate()
    {
        if (propsView)
            stepPropsView(Time.FixedDeltaTime);
        else
            stepFollow(Time.FixedDeltaTime);
    }

    internal void stepFollow(float dt)
    {
        var target = dollTarget;
        if (target == null)
            return;
        var me = Transform;
        var position = me.Position;
        var goal = target.Position;
        _newPosition = CameraSmoothing.Smooth(position, goal, ref _velocity, _time, dt);
        _newPosition.Z = position.Z;
        float s = _shakeStrength;
        if (s > 0f && Time.TimeScale > 0f)
            _newPosition += new Vector3(Rng.Range(-s, s), Rng.Range(-s, s), 0f);
        me.Position = _newPosition;
        float d = Vector3.Distance(_newPosition, goal);
        _newOrtho = Mathf.Clamp(_originOrtho * (d * _zoom + 1f) * 0.7f, 0f, maxZoom);
        OrthoSize = CameraSmoothing.Smooth(OrthoSize, _newOrtho, ref _orthoVelocity, _time, dt);
    }

    internal void stepPropsView(float dt)
    {
        if (cam == null || loadedPropPlacers.Count == 0)
            return;
        float smooth = CameraSmoothTime * Time.TimeScale;
        var camTransform = cam.Transform;
        // The props view carries no velocity from one step to the next.
        var velocity = Vector3.Zero;
        float sizeVelocity = 0f;
        if (loadedPropPlacers.Count == 1)
        {
            var goal = loadedPropPlacers[0].Position - new Vector3(0f, 0f, 10f);
            goal -= FreeAreaShift(PROPS_SINGLE_SIZE);
            camTransform.Position = CameraSmoothing.Smooth(camTransform.Position, goal, ref velocity, smooth, dt, PROPS_MOVE_SPEED);
            OrthoSize = CameraSmoothing.Smooth(OrthoSize, PROPS_SINGLE_SIZE, ref sizeVelocity, smooth, dt, PROPS_SIZE_SPEED);
            return;
        }
        propsFrame(loadedPropPlacers, out var center, out float size);
        size = fitFreeArea(loadedPropPlacers, size, propsFreeMin, propsFreeMax, Camera.ViewSize);
        center -= FreeAreaShift(size);
        OrthoSize = CameraSmoothing.Smooth(OrthoSize, size, ref sizeVelocity, smooth, dt, PROPS_SIZE_SPEED);
        camTransform.Position = CameraSmoothing.Smooth(camTransform.Position, center, ref velocity, smooth, dt, PROPS_MOVE_SPEED);
    }

    /// <summary>The position and size that frame two or more placers with a margin.</summary>
    public static void propsFrame(List<Transform> placers, out Vector3 center, out float size)
    {
        placerBox(placers, out var min, out var max);
        center = new Vector3((min.X + max.X) / 2f, (min.Y + max.Y) / 2f, PROPS_DEPTH);
        float w = max.X - min.X;
        float h = max.Y - min.Y;
        size = (w > h ? w * 0.85f : h * 1.5f) * 0.5f;
        if (size < PROPS_MIN_SIZE)
            size = PROPS_FALLBACK_SIZE;
    }

    /// <summary>
    /// The framing size grown, where needed, until the placers' box fits the free area of a view of
    /// <paramref name="viewSize"/> virtual pixels. The framing alone may leave a placer under the
    /// score panel or the launch bar, where it can be neither seen nor tapped.
    /// </summary>
    public static float fitFreeArea(List<Transform> placers, float size, Vector2 freeMin, Vector2 freeMax, Vector2 viewSize)
    {
        placerBox(placers, out var min, out var max);
        var free = freeMax - freeMin;
        if (free.X <= 0f || free.Y <= 0f)
            return size;
        // Half the view's height is `size` units, so one virtual pixel is 2 × size / height units.
        float byWidth = (max.X - min.X) * viewSize.Y / (2f * free.X);
        float byHeight = (max.Y - min.Y) * viewSize.Y / (2f * free.Y);
        return MathF.Max(size, MathF.Max(byWidth, byHeight));
    }

    /// <summary>How far the camera sits from what it frames so that it lands mid-way in the free area, units.</summary>
    Vector3 FreeAreaShift(float size)
    {
        var mid = (propsFreeMin + propsFreeMax) / 2f;
        float unitsPerPixel = 2f * size / Camera.ViewSize.Y;
        return new Vector3(mid.X * unitsPerPixel, mid.Y * unitsPerPixel, 0f);
    }

    /// <summary>The placers' bounding box widened by the margin on every side.</summary>
    static void placerBox(List<Transform> placers, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (int i = 0; i < placers.Count; i++)
        {
            var p = placers[i].Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        min -= new Vector2(PROPS_MARGIN);
        max += new Vector2(PROPS_MARGIN);
    }

    public void Shake(float duration, float strength) => StartCoroutine(ShakeCoroutine(duration, strength));

    public IEnumerator ShakeCoroutine(float duration, float strength)
    {
        _shakeStrength = strength;
        yield return new WaitForSeconds(duration);
        _shakeStrength = 0f;
    }
}
