using Midline.Engine.Input;
using Midline.Game.Frontend;

namespace Midline.Game.Match;

// Escape in a stage. A stage played on this device alone (bot match, tutorial) pauses: its clock, timers
// and bodies stand still under the pause panel until Resume. An online stage never pauses, since three
// other devices play on: Escape asks whether to leave the room instead.
public abstract partial class StageController
{
    /// <summary>The pause panel with Resume and Leave to menu; hidden while the stage runs.</summary>
    public Engine.Core.GameObject? pausePanel;

    /// <summary>The leave button's confirmation, Leave and Stay; hidden until asked for.</summary>
    public Engine.Core.GameObject? leaveConfirmation;

    /// <summary>The settings over the paused stage, opened from the pause panel; made at the first pause, hidden until opened.</summary>
    public Engine.Core.GameObject? settingsPanel;

    /// <summary>Makes the settings and the pause panel's button to them; the stage's builder sets it.</summary>
    public Action? buildSettings;

    /// <summary>The controller reads Escape while its stage is paused, so Escape resumes too.</summary>
    public override bool UpdatesWhilePaused => true;

    /// <summary>True while this stage stands paused.</summary>
    public bool IsPaused => Scene.Paused;

    /// <inheritdoc />
    public sealed override void Update()
    {
        if (!Scene.Paused)
        {
            StageUpdate();
        }
        var input = Host.Input;
        // The settings over the pause take the keys; a press the menu focus has used is not used again.
        if (settingsPanel is { ActiveSelf: true } || input.Menu.Consumed)
        {
            return;
        }
        // Anyone's pause key, and on a question already open the menus' way back (Escape, the pad's B), too.
        var asking = Scene.Paused || leaveConfirmation is { ActiveSelf: true };
        if (input.AnyPressed(GameAction.Pause) || (asking && input.Menu.Has(MenuCommand.Back)))
        {
            // Opened by a key or a button, the panel shows its focus at once for the keys and pads to work it.
            input.FocusShown = true;
            OnEscape();
        }
    }

    /// <summary>The stage's own every-frame work; it does not run while the stage is paused.</summary>
    protected virtual void StageUpdate() => RunClock();

    /// <summary>What Escape does, by mode: online asks to leave the room (or takes the question back), elsewhere it pauses or resumes.</summary>
    public void OnEscape()
    {
        if (Mode == MatchMode.Online)
        {
            if (leaveConfirmation is { ActiveSelf: true })
            {
                HideLeaveConfirmation();
            }
            else
            {
                ShowLeaveConfirmation();
            }
        }
        else if (Scene.Paused)
        {
            ResumeStage();
        }
        else
        {
            PauseStage();
        }
    }

    /// <summary>Stops the clock, the timers and the bodies of the stage and shows the pause panel; never online.</summary>
    public void PauseStage()
    {
        if (Mode == MatchMode.Online)
        {
            return;
        }
        if (settingsPanel == null && buildSettings != null)
        {
            buildSettings();
            buildSettings = null;
        }
        Scene.Paused = true;
        pausePanel?.SetActive(true);
    }

    /// <summary>Hides the pause panel; the stage goes on where it stopped.</summary>
    public void ResumeStage()
    {
        pausePanel?.SetActive(false);
        Scene.Paused = false;
    }

    /// <summary>Opens the settings over the paused stage.</summary>
    public void OpenSettings()
    {
        pausePanel?.SetActive(false);
        settingsPanel?.SetActive(true);
        settingsPanel?.GetComponent<Frontend.SettingsScreen>()?.Open();
    }

    /// <summary>Closes the settings and shows the pause panel again.</summary>
    public void CloseSettings()
    {
        settingsPanel?.SetActive(false);
        if (Scene.Paused)
        {
            pausePanel?.SetActive(true);
        }
    }

    /// <summary>Leaves the paused match for the main menu.</summary>
    public void LeaveToMenu() => Host.LoadScene(SceneNames.CharacterSelection);

    /// <summary>Shows the leave button's confirmation.</summary>
    public void ShowLeaveConfirmation() => leaveConfirmation?.SetActive(true);

    /// <summary>Takes the leave confirmation back; the stage was never stopped.</summary>
    public void HideLeaveConfirmation() => leaveConfirmation?.SetActive(false);

    /// <summary>
    /// The leave button's confirmed leave: online, asks the room service to let this device go (the room-left
    /// notice then loads the main menu); with no room to leave, the main menu loads at once.
    /// </summary>
    public virtual void LeaveRoom()
    {
        leaveConfirmation?.SetActive(false);
        if (Host.Net.InRoom)
        {
            Host.Net.LeaveRoom();
        }
        else
        {
            Host.LoadScene(SceneNames.CharacterSelection);
        }
    }
}
