using System.Numerics;
using Midline.Engine.Audio;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.Physics;
using Midline.Engine.Rendering;
using Midline.Game.Match;

namespace Midline.Game.Players;

/// <summary>
/// What every character shares: a rigid body that turns on the spot and gets one push along its facing
/// per move pulse, the direction arrow, the name tag, the animal skin and the stage-start rule. The role
/// and mode variants build on it.
/// </summary>
public abstract partial class CharacterBody(float thrust, float rotateSpeed) : Component
{
    /// <summary>The character's own body.</summary>
    public RigidBody? _body;

    /// <summary>Force of one move pulse.</summary>
    public float thrust = thrust;

    /// <summary>Degrees turned per frame while a turn key is held.</summary>
    public float rotate_speed = rotateSpeed;

    /// <summary>A move pulse waits for the next physics step.</summary>
    public bool _jump;

    /// <summary>The direction arrow, shown while the stick is deflected.</summary>
    public GameObject? _DirectionArrow;

    /// <summary>The animal picture over the character.</summary>
    public GameObject? childVisualAid;

    /// <summary>The child "Canvas" holding the name tag.</summary>
    public GameObject? CharacterCanvas;

    /// <summary>The name tag text, child "Canvas/NameText".</summary>
    public GameObject? nameText;

    /// <summary>The name written on the tag.</summary>
    public string ownerName = "";

    /// <summary>The trail drawn behind the character.</summary>
    public GameObject? trailObject;

    /// <summary>The character's sound sources in the order the object holds them.</summary>
    public List<SoundSource> audioSources = new();

    /// <summary>The character's own renderer.</summary>
    public SpriteRenderer? rend;

    /// <summary>The effect of the last disappearance.</summary>
    public GameObject? _DissapearAnimation;

    /// <summary>The stage controller, found by its tag.</summary>
    public StageController? gameManager;

    /// <summary>The centre line object.</summary>
    public GameObject? midBorder;

    /// <summary>The stage message of the role was shown.</summary>
    public bool hasShownStageMessage;

    /// <summary>Whose the character is and what steers it; the builder that places it says.</summary>
    public Seat seat = Seat.None;

    /// <summary>The character's role.</summary>
    public abstract Role CharacterRole { get; }

    /// <summary>True for the person's own character.</summary>
    public bool IsPersonsCharacter => seat.IsPersons;

    /// <summary>
    /// True while this is the character the person at this device steers now (in the lesson the step decides); it
    /// alone wears the marks of one's own.
    /// </summary>
    public bool IsPersonsNow => gameManager == null ? IsPersonsCharacter
        : gameManager.PersonsCharacter == gameObject
            // Several people at one screen: the controller names nobody, and each person's character is his own.
            || (gameManager.PersonsCharacter == null && seat.Person > 0 && seat.SteeredBy == SeatSteering.Person);

    /// <summary>True when a computer player steers this character.</summary>
    public bool IsComputerSteered => seat.IsComputerSteered;

    /// <summary>
    /// Online: set while a computer player on this device stands in for the character's player, who is away.
    /// </summary>
    public bool computerStandsIn;

    /// <summary>
    /// True while the computer stands in for a person (a simulated match, or online for a player who is away) and a
    /// person's controls would be frozen: the stage message at the start, the break at the end. The stand-in then does
    /// nothing either.
    /// </summary>
    public bool HeldLikeThePerson => (computerStandsIn || (IsPersonsCharacter && IsComputerSteered)) && gameManager is not { isChangingStage: false };

    /// <summary>
    /// A computer player's disappearance: hidden for 3 s on this device. Online, the character's player's own
    /// disappearance, which the room sees.
    /// </summary>
    public virtual void DisappearByComputer() => makeCharacterDisappear();

    /// <summary>The character's team, from its name.</summary>
    public Team CharacterTeam => CharacterName.TeamOf(gameObject.Name) ?? Team.Right;

    /// <summary>Name of the trail child, if the role has one.</summary>
    protected virtual string? TrailChildName => null;

    /// <summary>Whether the set-up detaches the animal picture (it then keeps its own orientation).</summary>
    protected virtual bool DetachesPicture => childVisualAid != null;

    /// <summary>Whether the set-up detaches the name tag canvas.</summary>
    protected virtual bool DetachesNameTag => true;

    /// <summary>The scene's stage controller as the mode's type, or null.</summary>
    protected T? Controller<T>() where T : StageController => gameManager as T;

    /// <summary>The body and children set-up every character runs when it starts.</summary>
    protected void SetUpBody()
    {
        _body = GetComponent<RigidBody>();
        gameManager = FindWithTag(Tags.GameManager)?.GetComponent<StageController>();
        CharacterCanvas = gameObject.FindChild("Canvas");
        nameText = gameObject.FindChild("Canvas/NameText");
        if (TrailChildName != null)
        {
            trailObject = gameObject.FindChild(TrailChildName);
        }
        audioSources = gameObject.GetComponents<SoundSource>().ToList();
        rend = GetComponent<SpriteRenderer>();
        if (CharacterRole is Role.Raider or Role.Support)
        {
            midBorder = Find("MidBorder");
            var line = midBorder?.GetComponent<Collider>();
            if (line != null)
            {
                foreach (var own in gameObject.GetComponents<Collider>())
                {
                    Scene.Physics.IgnoreCollision(own, line);
                }
            }
        }
        if (DetachesPicture)
        {
            Detach(childVisualAid);
        }
        if (DetachesNameTag)
        {
            Detach(CharacterCanvas);
        }
        _DirectionArrow?.SetActive(false);
        setDefaultNameBasedOnStage();
    }

    /// <summary>
    /// The person who steers this character in a match of several at this machine, with his own device and actions;
    /// null otherwise (the whole keyboard, the pads and the on-screen buttons steer it).
    /// </summary>
    public LocalPerson? Person => seat.Person > 0 ? Host.Input.Person(seat.Person) : null;

    /// <summary>The actions this character takes in a frame: its person's, else those of the whole machine.</summary>
    public ActionState Controls => Person?.Actions ?? Host.Input.Actions;

    /// <summary>
    /// Turning and the move pulse for the character that takes input: the actions of keys, gamepad and the
    /// on-screen buttons and, on a handheld device, the stick (which then decides the heading). A person of a match
    /// of several steers with his own device alone, his pad's stick setting the heading while he leans it.
    /// </summary>
    protected void Steer()
    {
        var input = Host.Input;
        var person = Person;
        var actions = person?.Actions ?? input.Actions;
        if (actions.Pressed(GameAction.Move))
        {
            _jump = true;
            OnMovePulse();
        }
        var turn = 0f;
        if (actions.Held(GameAction.TurnLeft))
        {
            turn += rotate_speed;
        }
        if (actions.Held(GameAction.TurnRight))
        {
            turn -= rotate_speed;
        }
        if (turn != 0)
        {
            gameObject.Rotation += turn;
        }
        if (person != null)
        {
            var stick = person.Stick;
            if (stick != System.Numerics.Vector2.Zero)
            {
                gameObject.Rotation = MathF.Atan2(stick.Y, stick.X) * StageController.RadToDeg;
            }
            _DirectionArrow?.SetActive(stick.Y != 0);
            return;
        }
        if (FollowsStick && gameManager != null)
        {
            gameObject.Rotation = gameManager.convertJoystickValueToAngle();
        }
        // Read apart from the handheld test: letting go of the on-screen stick ends handheld play in the same frame.
        _DirectionArrow?.SetActive(input.JoystickVertical != 0);
    }

    /// <summary>Whether the stick sets the heading this frame: on a handheld device only, but for the lesson's Raider.</summary>
    protected virtual bool FollowsStick => Host.Input.IsHandheld;

    /// <summary>What the move pulse sounds like: Raider and Defender play slot 0, the Support nothing.</summary>
    protected virtual void OnMovePulse() => PlaySlot(0);

    /// <inheritdoc />
    public override void FixedUpdate() => Push();

    /// <summary>One pending move pulse becomes one force along the facing, over this physics step.</summary>
    protected void Push()
    {
        if (_jump && _body != null)
        {
            _body.AddForce(gameObject.Right * thrust);
            _jump = false;
            // Online, the room hears of the push with the next message rather than at the next regular one.
            if (GetComponent<Online.NetworkView>()?.view is { } view)
            {
                view.StreamSoon = true;
            }
        }
    }

    /// <summary>Plays a sound slot if the character has it.</summary>
    public void PlaySlot(int slot)
    {
        if (slot >= 0 && slot < audioSources.Count)
        {
            audioSources[slot].Play();
        }
    }

    /// <summary>Facing unit vector: the body's local x axis.</summary>
    public Vector2 Facing => gameObject.Right;

    private void Detach(GameObject? child)
    {
        if (child == null || child.Parent != gameObject)
        {
            return;
        }
        // The offset is taken unturned, so a tag placed above the character stays above it.
        var offset = child.LocalPosition;
        child.Detach();
        child.Rotation = 0;
        var follow = child.GetComponent<FollowCharacter>() ?? child.AddComponent(new FollowCharacter());
        follow.target = gameObject;
        follow.offset = new Vector3(offset.X, offset.Y, offset.Z);
    }
}
