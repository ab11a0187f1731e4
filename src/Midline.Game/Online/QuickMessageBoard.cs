using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.Net;
using Midline.Engine.Rendering;
using Midline.Game.Frontend;
using Midline.Game.Match;

namespace Midline.Game.Online;

/// <summary>
/// The quick messages of an online stage: this player's keys send one (at the room service's rate, so that what he
/// sees over his own character is what everyone sees), and every player's shows for a moment over the character he
/// steers in this stage, to the players and the watchers alike. The Settings switch hides the others' messages.
/// </summary>
public sealed class QuickMessageBoard : Component, INetSessionListener
{
    /// <summary>How far over the character's centre a message stands, world units: above its name tag and pointer.</summary>
    public const float Height = 2.05f;

    private readonly Dictionary<string, Bubble> _bubbles = new(StringComparer.Ordinal);
    private StageController? _controller;
    private double _tokens = QuickMessages.Burst;
    private double _refilledAt;

    /// <summary>The messages shown now, by the character they stand over.</summary>
    public IReadOnlyDictionary<string, string> Shown =>
        _bubbles.Where(b => b.Value.Text.text.Length > 0).ToDictionary(b => b.Key, b => b.Value.Text.text, StringComparer.Ordinal);

    /// <inheritdoc />
    public override void Start()
    {
        _controller = FindWithTag(Tags.GameManager)?.GetComponent<StageController>();
        _refilledAt = Host.Clock.Time;
        Host.Net.AddListener(this);
    }

    /// <inheritdoc />
    public override void OnDestroy() => Host.Net.RemoveListener(this);

    /// <inheritdoc />
    public override void Update()
    {
        var actions = Host.Input.Actions;
        for (var number = 0; number < QuickMessages.Texts.Count; number++)
        {
            if (actions.Pressed(GameAction.QuickNice + number) && !Host.Net.IsWatching && _controller?.PersonsCharacter != null && TakeToken())
            {
                Host.Net.SendQuickMessage(number);
            }
        }
        foreach (var bubble in _bubbles.Values)
        {
            bubble.Follow(Host.Clock.Time);
        }
    }

    /// <inheritdoc />
    public void OnQuickMessage(int playerNumber, int number)
    {
        if (number < 0 || number >= QuickMessages.Texts.Count)
        {
            return;
        }
        var own = playerNumber == 0 || playerNumber == Host.Net.LocalPlayerNumber;
        if (!own && GameSettings.HidesQuickMessages(Host.Prefs))
        {
            return;
        }
        if ((own ? _controller?.PersonsCharacter : CharacterOf(playerNumber)) is not { } character)
        {
            return;
        }
        if (!_bubbles.TryGetValue(character.Name, out var bubble))
        {
            var o = Scene.CreateObject("QuickMessage " + character.Name);
            var text = o.AddComponent(new TextRenderer
            {
                size = 0.4f,
                color = Scenes.Palette.OnAccent,
                plate = Scenes.Palette.Accent,
                plateOutline = Scenes.Palette.Night,
                shadow = false,
                sortingOrder = 70,
            });
            _bubbles[character.Name] = bubble = new Bubble(o, text);
        }
        bubble.Show(character, QuickMessages.Texts[number], Host.Clock.Time + QuickMessages.ShownSeconds);
    }

    // The character the player steers in this stage, by his seat.
    private GameObject? CharacterOf(int playerNumber) =>
        OnlineAuthority.SlotOf(Host, playerNumber) is { } slot && _controller?.CurrentStage?.SteeredBy(slot) is { } c ? Find(c.Name) : null;

    // The service's own rule, kept here too: a message the service would refuse is not shown to its sender alone.
    private bool TakeToken()
    {
        var now = Host.Clock.Time;
        _tokens = Math.Min(QuickMessages.Burst, _tokens + ((now - _refilledAt) * QuickMessages.PerSecond));
        _refilledAt = now;
        if (_tokens < 1)
        {
            return false;
        }
        _tokens -= 1;
        return true;
    }

    private sealed class Bubble(GameObject obj, TextRenderer text)
    {
        private GameObject? _over;
        private double _until;

        public TextRenderer Text { get; } = text;

        public void Show(GameObject over, string message, double until)
        {
            _over = over;
            _until = until;
            Text.text = message;
            Follow(0);
        }

        public void Follow(double now)
        {
            if (_over is not { IsDestroyed: false } over || now > _until)
            {
                Text.text = "";
                return;
            }
            obj.Position = new Vector3(over.Position.X, over.Position.Y + Height, obj.Position.Z);
            Text.alpha = over.ActiveInHierarchy ? 1f : 0f;
        }
    }
}
