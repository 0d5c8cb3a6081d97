using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;

namespace Tumbledown.Game.Screens;

/// <summary>
/// Esc on the title asks whether to quit; Enter or the yes button quits, Esc again or the no button
/// stays. Stored data is written as it changes, so quitting loses nothing.
/// </summary>
public sealed class QuitPrompt : Behaviour
{
    public GameObject? dialog;

    public bool IsAsking => dialog != null && dialog.ActiveSelf;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            if (IsAsking)
                Cancel();
            else
                Ask();
        }
        else if (IsAsking && Input.GetKeyDown(Key.Enter))
        {
            Confirm();
        }
    }

    public void Ask() => dialog?.SetActive(true);

    public void Cancel() => dialog?.SetActive(false);

    public void Confirm()
    {
        Log.Info("quit from the title");
        Runtime.Current.Bridge.Quit();
    }
}
