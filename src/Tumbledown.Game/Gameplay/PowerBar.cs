using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;

namespace Tumbledown.Game.Gameplay;

/// <summary>
/// The launch control: while the launch button is held the bar sweeps up and down; the fill at the
/// release is the launch power. It also owns the reset button (offered 10 s into a game) and the
/// ready button of prop placement.
/// </summary>
public sealed class PowerBar : Behaviour
{
    /// <summary>Fill per game second: a full sweep takes 1/1.8 s.</summary>
    public const float FillSpeed = 1.8f;

    /// <summary>Game seconds after the launch before a restart is offered.</summary>
    public const float ResetDelay = 10f;

    public UISprite? imageSprite;

    /// <summary>
    /// The bar's picture. Once launched it would only repeat the power chosen, from where a doll
    /// falling past the camera's lag passes; it goes away for the flight.
    /// </summary>
    public GameObject? meter;

    public bool down;

    public int side;

    public GameObject? dismount;

    public GameObject? reset;

    public GameObject? ready;

    /// <summary>"Hold and release" beside the launch button, until the run's first launch.</summary>
    public GameObject? hint;

    public GameController? gc;

    readonly Action showReset;

    public PowerBar() => showReset = ShowReset;

    public float Value
    {
        get => imageSprite != null ? imageSprite.FillAmount : 0f;
        set
        {
            if (imageSprite != null)
                imageSprite.FillAmount = Mathf.Clamp01(value);
        }
    }

    protected override void Start()
    {
        gc = GameController.instance;
        Value = 0f;
        down = false;
        prepare();
    }

    protected override void Update()
    {
        if (!down)
            return;
        Value += Time.DeltaTime * side * FillSpeed;
        float v = Value;
        if (v >= 1f)
            side = -1;
        else if (v <= 0f)
            side = 1;
    }

    public void prepare()
    {
        Value = 0f;
        CancelInvoke(showReset);
        meter?.SetActive(true);
        dismount?.SetActive(true);
        reset?.SetActive(false);
        ready?.SetActive(false);
        hint?.SetActive(!Runtime.Current.GetSystem<FirstLaunch>().Done);
    }

    public void propsplacing()
    {
        meter?.SetActive(true);
        dismount?.SetActive(false);
        reset?.SetActive(false);
        ready?.SetActive(true);
        hint?.SetActive(false);
    }

    public void simulating()
    {
        meter?.SetActive(false);
        dismount?.SetActive(false);
        ready?.SetActive(false);
        hint?.SetActive(false);
        Runtime.Current.GetSystem<FirstLaunch>().Done = true;
        Invoke(showReset, ResetDelay);
    }

    public void ShowReset() => reset?.SetActive(true);

    public void dismountDown() => down = true;

    public void dismountUp()
    {
        down = false;
        gc?.startSimulate(imageSprite != null ? imageSprite.FillAmount : 0f);
    }

    public void resetDismount() => gc?.resetSimulate();

    public void readyDismount() => gc?.readySimulate();
}
