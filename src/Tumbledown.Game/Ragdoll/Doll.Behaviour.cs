/*
 * Runs the doll while the game is simulating. Each physics step checks for the end of the game,
 * scores air time and flips, then lets CheckState choose a posture from injuries, grip, ground and
 * hip velocity; updateDollBehavior sets the springs only when that choice changes. Falling is the
 * exception: it only raises a flag, and Update then alternates two postures frame by frame. The
 * pose methods are separate from this loop and step through DollAnima's poses by prefix and index.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Hazards;
using Tumbledown.Game.Vehicles;

namespace Tumbledown.Game.Ragdoll;

// Per-step play: end of game, air time, flips, the behaviour state and the limb springs.
public sealed partial class Doll
{
    // Spring targets in degrees, per part, for the held postures. Order follows the tables of the
    // behaviour: Spine, Chest, Head, RightArm, RightHand, LeftArm, LeftHand, RightLeg, RightKnee,
    // LeftLeg, LeftKnee, LeftFoot, RightFoot.
    static readonly string[] SpringParts =
        ["Spine", "Chest", "Head", "RightArm", "RightHand", "LeftArm", "LeftHand", "RightLeg", "RightKnee", "LeftLeg", "LeftKnee", "LeftFoot", "RightFoot"];
    /// <summary>
    /// Each table needs one angle per entry of SpringParts, in the same order, because applySprings
    /// indexes both together.
    /// </summary>
    static readonly float[] GroundDefendAngles = [-25, -25, -25, 100, 30, 140, 60, 120, -90, 120, -90, 0, 0];
    static readonly float[] FlyUpAngles = [10, 10, 15, 140, 60, 100, 30, -5, -15, -20, -15, 0, 0];
    /// <summary>
    /// The two falling postures mirror each other: arms 130/100 and legs 15/75 swap sides, so
    /// alternating them makes the limbs flail.
    /// </summary>
    static readonly float[] FlyDownFirstHalf = [-5, -5, -10, 130, 45, 100, 55, 15, -10, 75, -10, -15, -15];
    static readonly float[] FlyDownSecondHalf = [-5, -5, -10, 100, 55, 130, 45, 75, -10, 15, -10, -15, -15];

    protected override void FixedUpdate()
    {
        if (!simulating || hip == null || hip.rigidbody == null)
            return;
        var gameController = gc!;
        float now = Time.GameTime;
        var hipBody = hip.rigidbody;

        float t = now - startSimulateTime;
        if (t > MAX_GAME_TIME)
        {
            gameController.endGame();
            return;
        }
        // The first second after launch is exempt, so a doll that has not yet picked up speed does
        // not start the end countdown. Later, any step at REST_SPEED or faster stops it again.
        if (t > 1f)
        {
            if (hipBody.Velocity.Length() < REST_SPEED)
                gameController.startCountEndGame();
            else
                gameController.stopCountEndgame();
        }

        checkGD.Clear();
        bool wasGrounded = isGrounded;
        isGrounded = hip.CheckForGrounded(checkGD);
        // OnEnable starts the doll as grounded, so the first step without ground contact also
        // counts as a take-off.
        if (wasGrounded && !isGrounded)
        {
            startAirTime = now;
            airCount = 0;
        }

        if (!isGrounded && now - startAirTime > 0.5f)
        {
            // Moving the start forward makes it the time of the last award, so each further half
            // second pays again: 100, 200, 300 within one flight, then back to 100 after a
            // landing.
            startAirTime = now;
            gameController.score.addScore(airScore(airCount), SCORE_TYPE.AIR);
            airCount++;
            // The count is already raised here and the draw starts at 2, so the first award of a
            // flight brings no scream.
            if (Rng.Range(2, 4) == airCount)
                Scream(Rng.Range(minPitch, maxPitch));
        }

        if (!isGrounded)
            TotalAirTime += Time.FixedDeltaTime;

        // The angular speed is summed as reported, not times the step: a flip is counted after
        // 360 × step radians of turning, which is how flips have always been judged here. Slow
        // motion shrinks the step with the time scale, so the sum is scaled by it too: otherwise a
        // slowed world would count a flip for every fraction of a turn.
        rotation += hipBody.AngularVelocity * SlowedStepShare();
        // The sum is signed, so turning back cancels earlier turning. Any excess is dropped at a
        // flip, and the flip count survives landings: the first flip pays 200, the second 400.
        if (MathF.Abs(rotation) > 360f)
        {
            rotation = 0f;
            gameController.score.addScore(flipScore(TotalFlipCount), SCORE_TYPE.FLIP);
            TotalFlipCount += 1f;
        }

        // Comes last because the choice of state reads the isGrounded found in this step.
        CheckState();
    }

    /// <summary>The step's share of a normal step while time runs slowly; 1 otherwise.</summary>
    static float SlowedStepShare() => Time.TimeScale is > 0f and < 1f ? Time.TimeScale : 1f;

    public void CheckState()
    {
        if (!simulating || hip == null || hip.rigidbody == null)
            return;
        bool near = false;
        var hipPosition = hip.Transform.Position;
        // Once no vehicle collider is within the radius, onVehicle drops and this search is
        // skipped until a new launch or grip sets it.
        if (onVehicle)
        {
            near = Physics.AnyOverlapCircle(hipPosition, VEHICLE_NEAR_RADIUS, IsVehicleCollider);
            if (!near)
                onVehicle = false;
        }
        var next = pickState(near);
        if (next != state)
        {
            state = next;
            updateDollBehavior(next);
        }
    }

    // Asked every physics step: the delegates are made once.
    static readonly Predicate<Collider> IsVehicleCollider = isVehicleCollider;
    static readonly Predicate<Collider> CarriesGround = c => c.GetComponent<Ground>() != null;

    /// <summary>
    /// Looks at the collider's own object and its direct parent, no higher.
    /// </summary>
    static bool isVehicleCollider(Collider c)
    {
        if (c.GetComponent<VehiclePart>() != null)
            return true;
        var parent = c.Transform.Parent;
        return parent != null && parent.GameObject.GetComponent<VehiclePart>() != null;
    }

    /// <summary>
    /// The order of the tests is the priority: a broken or lost head, or a torn chest or spine,
    /// leaves the doll limp even on a vehicle, and riding outranks nearby ground.
    /// </summary>
    DOLL_SIMULATE_STATE pickState(bool near)
    {
        if (listBreakPart.Contains("Head") || listTearedPart.Contains("Head") || listTearedPart.Contains("Chest") || listTearedPart.Contains("Spine"))
            return DOLL_SIMULATE_STATE.RELAX;
        if (near && (holdVehicle || holderJoints.Count > 0))
            return DOLL_SIMULATE_STATE.ON_VEHICLE;
        var hipVelocity = hip!.rigidbody!.Velocity;
        var head = parts.TryGetValue("Head", out var h) && h != null ? h.Transform.Position : hip.Transform.Position;
        // Searches around the point the head would reach in half a second at the hip's present
        // velocity, so the doll braces before it lands. Falling at 10 units per second, the circle
        // is centred 5 units below the head.
        bool groundNear = Physics.AnyOverlapCircle(head + 0.5f * hipVelocity, GROUND_NEAR_RADIUS, CarriesGround);
        if (groundNear || isGrounded)
            return hipVelocity.Length() > relaxVelocity ? DOLL_SIMULATE_STATE.GROUND_DEFEND : DOLL_SIMULATE_STATE.RELAX;
        // A climb of 3 units per second or less already takes the falling posture.
        return hipVelocity.Y > 3f ? DOLL_SIMULATE_STATE.FLY_UP : DOLL_SIMULATE_STATE.FLY_DOWN;
    }

    public void updateDollBehavior(DOLL_SIMULATE_STATE newState)
    {
        // Cleared first, or Update would go on overwriting the new state's springs with the
        // falling ones.
        flyingDown = false;
        switch (newState)
        {
            case DOLL_SIMULATE_STATE.ON_VEHICLE:
                foreach (var part in parts.Values)
                    part.SetSpring(2f * springForce, 0f);
                break;
            case DOLL_SIMULATE_STATE.GROUND_DEFEND:
                applySprings(GroundDefendAngles);
                break;
            case DOLL_SIMULATE_STATE.FLY_UP:
                applySprings(FlyUpAngles);
                break;
            case DOLL_SIMULATE_STATE.FLY_DOWN:
                flyingDown = true;
                flyDownPhase = 0f;
                break;
            case DOLL_SIMULATE_STATE.RELAX:
                foreach (var part in parts.Values)
                    part.SetSpring(0.75f * springForce, 0f, 0f);
                break;
        }
    }

    /// <summary>
    /// Missing parts are skipped. The hip has no entry in the tables, so it keeps the spring it was
    /// last given.
    /// </summary>
    void applySprings(float[] angles)
    {
        for (int i = 0; i < SpringParts.Length; i++)
        {
            if (parts.TryGetValue(SpringParts[i], out var part) && part != null)
                part.SetSpring(springForce, 0f, angles[i]);
        }
    }

    protected override void Update()
    {
        if (!simulating)
            return;
        if (flyingDown)
        {
            flyDownPhase += Time.DeltaTime;
            if (flyDownPhase > flyDownPhaseTime)
                flyDownPhase = 0f;
            // With a flap of 0.8 seconds, each posture is held for about 0.4 seconds.
            applySprings(flyDownPhase < flyDownPhaseTime * 0.5f ? FlyDownFirstHalf : FlyDownSecondHalf);
        }
        // Also true for a doll launched without a vehicle. It runs every frame, so the button is
        // hidden again if something else shows it.
        if (!holdVehicle)
        {
            var button = gc!.ejectButton;
            if (button != null && button.ActiveSelf)
                button.SetActive(false);
            holdingVehicle?.stopEngine();
        }
    }

    /// <summary>
    /// The same prefix replays the current pose; a different one starts at its first.
    /// </summary>
    public void loadPose(string prefix)
    {
        if (prefix != savedPrefix)
            currentPose = 0;
        savedPrefix = prefix;
        anima?.playPose(prefix, currentPose);
    }

    public void loadPose(string prefix, int index)
    {
        // The requested index counts only if the prefix is unchanged; a new prefix starts at 0.
        currentPose = prefix != savedPrefix ? 0 : index;
        savedPrefix = prefix;
        anima?.playPose(prefix, currentPose);
    }

    public void nextPose()
    {
        currentPose++;
        if (anima != null && !anima.checkHasPose(savedPrefix, currentPose))
            currentPose = 0;
        anima?.playPose(savedPrefix, currentPose);
    }

    public void prevPose()
    {
        currentPose--;
        // Stepping back from pose 0 gives -1, which has no pose, so the index wraps to the last
        // one: 4 of 5.
        if (anima != null && !anima.checkHasPose(savedPrefix, currentPose))
            currentPose = anima.getMaxPose(savedPrefix) - 1;
        anima?.playPose(savedPrefix, currentPose);
    }

    /// <summary>Shows a face picture (a sprite by name) over the head, keeping its width-to-height ratio; none hides the holder.</summary>
    public void SetFace(string? image, float aspectRatio)
    {
        if (dollCustomFace != null)
            dollCustomFace.SetActive(!string.IsNullOrEmpty(image));
        if (dollFace == null || string.IsNullOrEmpty(image))
            return;
        dollFace.SpriteName = image;
        var scale = dollFace.Transform.LocalScale;
        // Width is derived from height, not from the old width, so repeated calls do not compound:
        // height 0.5 at ratio 1.5 gives 0.75. A zero, negative or non-finite ratio leaves the
        // scale alone.
        if (aspectRatio > 0f && float.IsFinite(aspectRatio))
            dollFace.Transform.LocalScale = new Vector3(scale.Y * aspectRatio, scale.Y, scale.Z);
    }
}
