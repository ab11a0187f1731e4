using System.Collections;
using System.Globalization;
using Midline.Engine.Net;
using Midline.Engine.Timing;
using Midline.Engine.UI;
using Midline.Game.Frontend;
using Midline.Game.Online;
using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Game.Match;

/// <summary>
/// The stage controller of an online match. Every device runs its own; only the room's master creates the
/// characters, ends the stage (45 s, or early) and loads the next stage for the whole room after a 6 s break. The
/// end reaches every device as "setPanelVisibleRPC", which freezes input there.
/// </summary>
public sealed class GameManager(StageRules rules) : MatchController(rules), INetSessionListener
{
    /// <summary>The stage controller's network view, the same on every device.</summary>
    public const int ControllerViewId = 2;

    /// <summary>The latency display.</summary>
    public UiText? pingText;

    /// <summary>Puts the marks of one's own character on a character (scene content: halo, pointer, heading cue).</summary>
    public Action<Engine.Core.GameObject>? ownCharacterMarks;

    private Engine.Core.GameObject? _own;

    private Sequence? _timedEnd;
    private RoomScoreStore? _store;
    private NetView? _view;

    /// <inheritdoc />
    public override MatchMode Mode => MatchMode.Online;

    /// <inheritdoc />
    protected override IScoreStore ScoreStore => Store;

    private RoomScoreStore Store => _store ??= new RoomScoreStore(Host.Net);

    /// <inheritdoc />
    public override void Awake()
    {
        _view = Host.Net.RegisterSceneView(ControllerViewId, nameof(GameManager));
        _view.Calls.AddMarked(this);
        Host.Net.RoomObjectSpawner = new StageObjectSpawner(Host);
        Host.Net.AddListener(this);
    }

    /// <inheritdoc />
    public override void OnDestroy()
    {
        Host.Net.RemoveListener(this);
        if (_view != null && Host.Net.FindView(ControllerViewId) == _view)
        {
            Host.Net.UnregisterView(ControllerViewId);
        }
    }

    /// <summary>A device that finds the room's stage this far along has come back to it (a rejoin, a reconnection).</summary>
    public const float BackAfterSeconds = 3f;

    /// <inheritdoc />
    public override void Start()
    {
        currentStage = 0;
        stageTime = constStageTimeVal;
        isChangingStage = Rules.FrozenAtStart;
        MatchStake.Settle(Host);
        KeepScreenAwake();
        UpdateScoreAcrossNetwork();
        LeftSideArrows?.SetActive(false);
        RightSideArrows?.SetActive(false);
        if (OnlineAuthority.IsMaster(Host))
        {
            SpawnStage();
            _timedEnd = StartSequence(ChangeStage());
            if (Host.Net.InRoom)
            {
                RoomStageClock.Begin(Host.Net, Scene.Name, constStageTimeVal);
            }
        }
        else if (RoomStageClock.Read(Host.Net, Scene.Name) is { } clock)
        {
            // Back in a stage under way: the clock goes on from where the room's stands, and the stage's role cue,
            // seen when it began, is not played again.
            stageTime = clock.Remaining(Host.Net, constStageTimeVal);
            backInStageUnderWay = constStageTimeVal - stageTime > BackAfterSeconds;
        }
        StartSequence(ChangeZoomForStageEnd(Rules.ZoomOutAfter));
        HideStageStartHud();
        reArrangeStageIcons();
        ShowClock();
    }

    /// <inheritdoc />
    protected override void StageUpdate()
    {
        base.StageUpdate();
        if (pingText != null)
        {
            pingText.text = Host.Net.RoundTripTime.ToString(CultureInfo.InvariantCulture) + " ms/ping";
        }
    }

    /// <summary>This device steers the character: it wears the marks of one's own, and the view keeps it in sight wherever the zoom goes.</summary>
    public void FollowOwnCharacter(Engine.Core.GameObject character)
    {
        if (_own == character)
        {
            return;
        }
        _own = character;
        PersonsCharacter = character;
        ownCharacterMarks?.Invoke(character);
        if (stageCamera?.GetComponent<ShakeBehaviour>() is { } shake)
        {
            shake.keepInView = character;
        }
    }

    /// <summary>Creates the first stage's four characters as room objects, in the plan's order.</summary>
    public void spawnForStageOne() => Spawn(1);

    /// <summary>Creates the second stage's characters.</summary>
    public void spawnForStageTwo() => Spawn(2);

    /// <summary>Creates the third stage's characters.</summary>
    public void spawnForStageThree() => Spawn(3);

    /// <summary>Creates the fourth stage's characters.</summary>
    public void spawnForStageFour() => Spawn(4);

    /// <summary>Ends the stage early; only the master acts.</summary>
    public override void MoveToNextStage()
    {
        if (OnlineAuthority.IsMaster(Host))
        {
            ChangeStageForStunning();
        }
    }

    /// <summary>On the master: cancels the timed end, tells every device the stage is over and starts the break.</summary>
    public void ChangeStageForStunning()
    {
        if (!OnlineAuthority.IsMaster(Host))
        {
            return;
        }
        _timedEnd?.Stop();
        EndStage();
    }

    /// <summary>The stage is over on this device: input freezes and the break shows; once per stage.</summary>
    [RemoteCallable(RemoteCallSender.MasterOnly)]
    public void setPanelVisibleRPC()
    {
        if (isChangingStage)
        {
            return;
        }
        isChangingStage = true;
        StartSequence(setPanelVisible(Rules));
    }

    /// <summary>
    /// Shows both room scores as they stand, right first, with this device's own points on their way to the room on top,
    /// so that a point shows on its scorer's screen at once whatever order the room's messages come in.
    /// </summary>
    [RemoteCallable]
    public void UpdateScoreAcrossNetwork()
    {
        rightScore = BotResult.ParseScore(Store.Read(Team.Right)) + Store.PendingPoints(Team.Right);
        if (rightScoreText != null)
        {
            rightScoreText.text = rightScore.ToString(CultureInfo.InvariantCulture);
        }
        leftScore = BotResult.ParseScore(Store.Read(Team.Left)) + Store.PendingPoints(Team.Left);
        if (leftScoreText != null)
        {
            leftScoreText.text = leftScore.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <inheritdoc />
    public override void increaseBulkLinePointLeft() => increaseMajorPointLeft();

    /// <inheritdoc />
    public override void increaseBulkLinePointRight() => increaseMajorPointRight();

    /// <summary>Loads the second stage for the room.</summary>
    public override void MoveToStage2() => Host.Net.LoadLevel(SceneNames.SecondStage);

    /// <summary>Loads the third stage for the room.</summary>
    public override void MoveToStage3() => Host.Net.LoadLevel(SceneNames.ThirdStage);

    /// <summary>Loads the fourth stage for the room.</summary>
    public override void MoveToStage4() => Host.Net.LoadLevel(SceneNames.FourthStage);

    /// <summary>Loads the results for the room.</summary>
    public override void MoveToLastStage() => Host.Net.LoadLevel(SceneNames.GameOverStage);

    /// <summary>Places the four role icons in this player's order; the first player keeps the scene's layout.</summary>
    public void reArrangeStageIcons()
    {
        if (CurrentStage == null)
        {
            return;
        }
        switch (Array.IndexOf(OnlineAuthority.Slots(Host), Host.Net.LocalPlayerNumber))
        {
            case 0 when Host.Net.LocalPlayerNumber != 0:
                iconPositionForSecondPlayer();
                break;
            case 1 when Host.Net.LocalPlayerNumber != 0:
                iconPositionForThirdPlayer();
                break;
            case 2 when Host.Net.LocalPlayerNumber != 0:
                iconPositionForFourthPlayer();
                break;
        }
    }

    /// <summary>
    /// After a master change: waits the stage time this device has left, then, if this device is the master, ends the
    /// stage for the room as the old master would have.
    /// </summary>
    public IEnumerator ChangeStageHandlerForSwitchedMaster(float remainingTime)
    {
        yield return Wait.Seconds(Math.Max(0, remainingTime));
        if (OnlineAuthority.IsMaster(Host))
        {
            EndStage();
        }
    }

    /// <summary>
    /// On a master that took over during the break: the old master's break runs on from where the room's clock says it
    /// stands, so the next stage loads when it would have.
    /// </summary>
    public void FinishBreakForSwitchedMaster(double endedAt)
    {
        var left = (float)Math.Clamp(endedAt + constStageChangeBreakVal - Host.Net.ServerTime, 0, constStageChangeBreakVal);
        if (ChooseBreak(left) is { } brk)
        {
            StartSequence(brk);
        }
    }

    /// <inheritdoc />
    protected override void AfterScoreWritten() =>
        Host.Net.RemoteCall(ControllerViewId, nameof(UpdateScoreAcrossNetwork), RemoteCallTarget.Others);

    /// <inheritdoc />
    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, string?> changed)
    {
        if (changed.ContainsKey(RoomKeys.LeftScore) || changed.ContainsKey(RoomKeys.RightScore))
        {
            UpdateScoreAcrossNetwork();
        }
    }

    /// <inheritdoc />
    public void OnRoomPropertiesAccepted(IReadOnlyDictionary<string, string?> attempted)
    {
        Store.Accepted(attempted);
        UpdateScoreAcrossNetwork();
    }

    /// <inheritdoc />
    public void OnRoomPropertiesRefused(IReadOnlyDictionary<string, string?> attempted)
    {
        // Another device changed the score first: the points go on top of its value.
        if (Store.Refused(attempted) is { } lost)
        {
            if (lost.Team == Team.Left)
            {
                setMajorPointLeft(lost.Points);
            }
            else
            {
                setMajorPointRight(lost.Points);
            }
        }
    }

    /// <inheritdoc />
    public void OnMasterClientSwitched(NetPlayer newMaster)
    {
        foreach (var character in Scene.FindComponents<IRoomCharacter>())
        {
            character.Control.OnMasterChanged();
        }
        if (isChangingStage && Host.Net.IsMasterClient && RoomStageClock.Read(Host.Net, Scene.Name) is { EndedAt: { } ended })
        {
            FinishBreakForSwitchedMaster(ended);
            return;
        }
        StartSequence(ChangeStageHandlerForSwitchedMaster(stageTime));
    }

    /// <inheritdoc />
    public void OnPlayerLeftRoom(NetPlayer player)
    {
        Host.Log.Info($"OnPlayerLeftRoom() {player.NickName}");
        if (!Host.Net.IsMasterClient)
        {
            return;
        }
        Host.Log.Info($"OnPlayerLeftRoom IsMasterClient {player.NickName}");
        var index = Array.IndexOf(OnlineAuthority.Slots(Host), player.PlayerNumber);
        if (CharacterOfSeat(index < 0 ? null : (PlayerSlot)(index + 1)) is { } character)
        {
            // The leaver's character passes to the master's device, but the master does not steer it.
            character.Control.shouldMasterControlGameCharacter = false;
        }
    }

    /// <inheritdoc />
    public void OnPlayerAway(NetPlayer player)
    {
        // While the seat waits the character stands, as a leaver's does: the master holds it but does not steer it.
        if (Host.Net.IsMasterClient && CharacterOfSeat(OnlineAuthority.SlotOf(Host, player.PlayerNumber)) is { } character)
        {
            character.Control.shouldMasterControlGameCharacter = false;
        }
    }

    /// <inheritdoc />
    public void OnPlayerBack(NetPlayer player)
    {
        if (Host.Net.IsMasterClient && CharacterOfSeat(OnlineAuthority.SlotOf(Host, player.PlayerNumber)) is { } character)
        {
            character.Control.GiveBackTo(player.PlayerNumber);
        }
    }

    /// <inheritdoc />
    public void OnLeftRoom()
    {
        MatchSeat.Forget(Host);
        if (Host.Net.RoomNotPlayed)
        {
            // The others never played: the lobby tells why and looks for another room.
            MatchStake.GiveBackUnplayed(Host);
            Host.LoadScene(SceneNames.LauncherScene);
            return;
        }
        Host.LoadScene(SceneNames.CharacterSelection);
    }

    // The character the stage plan gives to a seat in this stage, or null.
    private IRoomCharacter? CharacterOfSeat(PlayerSlot? slot)
    {
        var entry = slot is { } s ? CurrentStage?.SteeredBy(s) : null;
        return entry == null ? null : Scene.FindIncludingHidden(entry.Name)?.GetComponent<IRoomCharacter>();
    }

    /// <inheritdoc />
    public void OnDisconnected(NetDisconnectReason reason) => Host.LoadScene(SceneNames.CharacterSelection);

    private void SpawnStage()
    {
        switch (CurrentStage?.Number)
        {
            case 1:
                spawnForStageOne();
                break;
            case 2:
                spawnForStageTwo();
                break;
            case 3:
                spawnForStageThree();
                break;
            case 4:
                spawnForStageFour();
                break;
        }
    }

    private void Spawn(int number)
    {
        foreach (var c in StagePlan.Online[number - 1].Characters)
        {
            Host.Net.CreateRoomObject(c.Name, new System.Numerics.Vector2(c.Spawn.X, c.Spawn.Y), c.Rotation);
        }
    }

    private IEnumerator ChangeStage()
    {
        yield return Wait.Seconds(constStageTimeVal);
        if (OnlineAuthority.IsMaster(Host))
        {
            EndStage();
        }
    }

    // Steps 3 to 6 of the end: the break of this scene, the call to every device, and a flush so they hear it now.
    private void EndStage()
    {
        var brk = ChooseBreak(constStageChangeBreakVal);
        if (brk == null)
        {
            Host.Net.SendOutgoing();
            return;
        }
        Host.Net.RemoteCall(ControllerViewId, nameof(setPanelVisibleRPC), RemoteCallTarget.All);
        if (Host.Net.InRoom)
        {
            RoomStageClock.End(Host.Net, Scene.Name);
        }
        StartSequence(brk);
        Host.Net.SendOutgoing();
    }
}
