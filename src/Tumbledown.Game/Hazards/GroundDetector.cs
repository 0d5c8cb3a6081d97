using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;

namespace Tumbledown.Game.Hazards;

/// <summary>
/// Knows whether its body, or anything it hangs from or touches, rests on the ground.
/// Doll parts, vehicle parts and arrows derive from it; the doll asks its hip once per step.
/// </summary>
public class GroundDetector : Behaviour
{
    /// <summary>Detectors below this one in the body hierarchy (its children).</summary>
    public List<GroundDetector> listNext = new();

    /// <summary>This detector touches a surface marked <see cref="Ground"/>.</summary>
    public bool touchGround;

    /// <summary>The detector of the body this one last started touching, or none.</summary>
    public GroundDetector? colliding;

    protected override void Start()
    {
        touchGround = false;
        colliding = null;
    }

    public void AddLink(GroundDetector gd)
    {
        if (!listNext.Contains(gd))
            listNext.Add(gd);
    }

    /// <summary>
    /// Depth-first search over child links and the current contact. The caller clears
    /// <paramref name="listChekedGD"/> before each search and reuses it, so nothing is allocated.
    /// </summary>
    public bool CheckForGrounded(List<GroundDetector> listChekedGD)
    {
        if (Visited(listChekedGD, this))
            return false;
        listChekedGD.Add(this);
        if (touchGround)
            return true;
        for (int i = 0; i < listNext.Count; i++)
        {
            var next = listNext[i];
            if (next != null && next.CheckForGrounded(listChekedGD))
                return true;
        }
        var other = colliding;
        return other != null && !Visited(listChekedGD, other) && other.CheckForGrounded(listChekedGD);
    }

    static bool Visited(List<GroundDetector> visited, GroundDetector gd)
    {
        // By reference: a destroyed detector compares equal to every other destroyed one.
        for (int i = 0; i < visited.Count; i++)
        {
            if (ReferenceEquals(visited[i], gd))
                return true;
        }
        return false;
    }

    protected override void OnCollisionEnter(Collision collision) => groundTouchBegin(collision.GameObject);

    protected override void OnCollisionExit(Collision collision) => groundTouchEnd(collision.GameObject);

    /// <summary>The start of a touch with <paramref name="other"/>; subclasses run this before their own reaction.</summary>
    protected internal void groundTouchBegin(GameObject other)
    {
        if (touchGround)
            return;
        touchGround = other.GetComponent<Ground>() != null;
        var gd = other.GetComponent<GroundDetector>();
        if (gd == null && other.Transform.Parent != null)
            gd = other.Transform.Parent.GameObject.GetComponent<GroundDetector>();
        colliding = gd;
    }

    /// <summary>The end of a touch with <paramref name="other"/>. Leaving a body that is not ground keeps <see cref="touchGround"/>.</summary>
    protected internal void groundTouchEnd(GameObject other)
    {
        colliding = null;
        if (touchGround && other.GetComponent<Ground>() != null)
            touchGround = false;
    }
}
