using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Rendering;

/// <summary>
/// Plays named states. The states are content (a doll's poses "NoVehicle0", "NoVehicle1", …); what
/// a state does is up to its listeners: the game's pose system hears <see cref="StatePlayed"/>
/// and applies the pose. A disabled animator applies nothing: a state played while it is off
/// is remembered and played when it is enabled again.
/// </summary>
public sealed class Animator : Behaviour
{
    string? pending;

    /// <summary>The states this animator knows; empty accepts any name.</summary>
    public List<string> States { get; set; } = new();

    /// <summary>Played at start when no other state has been asked for.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>Multiplies the state clock.</summary>
    public float Speed { get; set; } = 1f;

    public string CurrentState { get; private set; } = "";

    /// <summary>Game seconds since the current state was entered, times <see cref="Speed"/>.</summary>
    public float StateTime { get; private set; }

    /// <summary>Raised with the animator and the state's name each time a state is entered.</summary>
    public event Action<Animator, string>? StatePlayed;

    public bool HasState(string name) => States.Count == 0 || States.Contains(name);

    /// <summary>Enters <paramref name="state"/> from its start; false (and logged) for a state the animator does not have.</summary>
    public bool Play(string state)
    {
        if (string.IsNullOrEmpty(state) || !HasState(state))
        {
            Log.Warning($"animator on {GameObject.Name} has no state \"{state}\"; staying in \"{CurrentState}\"");
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            pending = state;
            return true;
        }
        Enter(state);
        return true;
    }

    void Enter(string state)
    {
        pending = null;
        CurrentState = state;
        StateTime = 0f;
        StatePlayed?.Invoke(this, state);
    }

    protected internal override void OnEnable()
    {
        if (pending != null)
            Enter(pending);
    }

    protected internal override void Start()
    {
        if (CurrentState.Length == 0 && pending == null && DefaultState.Length > 0)
            Play(DefaultState);
    }

    protected internal override void Update() => StateTime += Time.DeltaTime * Speed;
}
