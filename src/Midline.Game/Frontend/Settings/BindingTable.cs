using System.Text;
using Midline.Engine.Input;

namespace Midline.Game.Frontend;

/// <summary>
/// One table of bindings as the settings keep it: for every action up to two keys (or gamepad buttons), never one
/// key for two actions. Rebinding a key that another action has swaps the two, or is refused when it would leave
/// that action with nothing; it never doubles a key.
/// </summary>
/// <typeparam name="T">Keys or gamepad buttons.</typeparam>
public sealed class BindingTable<T> where T : struct, Enum
{
    /// <summary>Bindings each action can have.</summary>
    public const int Slots = 2;

    private static readonly int ActionCount = ActionNames.All.Count;

    // What the messages call one binding.
    private static readonly string Noun = typeof(T) == typeof(PadButton) ? "button" : "key";

    private readonly T?[] _slots;
    private readonly Func<T, string> _label;

    private BindingTable(T?[] slots, Func<T, string> label)
    {
        _slots = slots;
        _label = label;
    }

    /// <summary>A table from action lists (at most two each; a key already taken by an earlier action is dropped).</summary>
    public static BindingTable<T> From(IReadOnlyDictionary<GameAction, IReadOnlyList<T>> bindings, Func<T, string> label)
    {
        var slots = new T?[ActionCount * Slots];
        var taken = new HashSet<T>();
        foreach (var action in ActionNames.All)
        {
            if (!bindings.TryGetValue(action, out var list))
            {
                continue;
            }
            var slot = 0;
            foreach (var input in list)
            {
                if (slot < Slots && taken.Add(input))
                {
                    slots[Index(action, slot++)] = input;
                }
            }
        }
        return new BindingTable<T>(slots, label);
    }

    /// <summary>
    /// Reads a table as the profile keeps it ("Move=Space;TurnLeft=Left+A"). Anything it cannot read (an unknown
    /// action or key, a key given twice) is left out, and an action left with nothing takes its default.
    /// </summary>
    public static BindingTable<T> Parse(string? text, BindingTable<T> defaults)
    {
        var read = new Dictionary<GameAction, IReadOnlyList<T>>();
        foreach (var part in (text ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = part.IndexOf('=');
            if (eq <= 0 || !Enum.TryParse<GameAction>(part[..eq], out var action) || !Enum.IsDefined(action))
            {
                continue;
            }
            var inputs = new List<T>();
            foreach (var name in part[(eq + 1)..].Split('+', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (Enum.TryParse<T>(name, out var input) && Enum.IsDefined(input) && !char.IsDigit(name[0]))
                {
                    inputs.Add(input);
                }
            }
            read[action] = inputs;
        }
        var table = From(read, defaults._label);
        foreach (var action in ActionNames.All)
        {
            if (table.Of(action).Count > 0)
            {
                continue;
            }
            var slot = 0;
            foreach (var input in defaults.Of(action))
            {
                if (table.ActionOf(input) == null && slot < Slots)
                {
                    table._slots[Index(action, slot++)] = input;
                }
            }
        }
        return table;
    }

    /// <summary>The table as the profile keeps it.</summary>
    public string Format()
    {
        var text = new StringBuilder();
        foreach (var action in ActionNames.All)
        {
            if (text.Length > 0)
            {
                text.Append(';');
            }
            text.Append(action).Append('=').AppendJoin('+', Of(action));
        }
        return text.ToString();
    }

    /// <summary>The binding in one place, or null.</summary>
    public T? At(GameAction action, int slot) => slot is >= 0 and < Slots ? _slots[Index(action, slot)] : null;

    /// <summary>The bindings of an action, first one first.</summary>
    public IReadOnlyList<T> Of(GameAction action)
    {
        var list = new List<T>(Slots);
        for (var slot = 0; slot < Slots; slot++)
        {
            if (_slots[Index(action, slot)] is { } input)
            {
                list.Add(input);
            }
        }
        return list;
    }

    /// <summary>The action that has a key or button, or null.</summary>
    public GameAction? ActionOf(T input)
    {
        foreach (var action in ActionNames.All)
        {
            for (var slot = 0; slot < Slots; slot++)
            {
                if (_slots[Index(action, slot)] is { } at && at.Equals(input))
                {
                    return action;
                }
            }
        }
        return null;
    }

    /// <summary>The name of a key or button.</summary>
    public string Label(T input) => _label(input);

    /// <summary>
    /// Puts a key or button in an action's place. Another action's key trades places with what was there; when
    /// there was nothing there and that action has no other key, the change is refused. A key in
    /// <paramref name="elsewhere"/> (the other half of the keyboard's) is refused with that reason.
    /// </summary>
    public (BindingTable<T> Table, RebindOutcome Outcome) Rebind(GameAction action, int slot, T input, Func<T, string?>? elsewhere = null)
    {
        var name = ActionNames.Of(action);
        var label = _label(input);
        if (slot is < 0 or >= Slots)
        {
            return (this, new RebindOutcome(false, ""));
        }
        if (elsewhere?.Invoke(input) is { } owner)
        {
            return (this, new RebindOutcome(false, $"{label} belongs to {owner}: pick another"));
        }
        var here = Index(action, slot);
        if (_slots[here] is { } same && same.Equals(input))
        {
            return (this, new RebindOutcome(false, $"{label} is already {name}'s"));
        }
        var slots = (T?[])_slots.Clone();
        var old = slots[here];
        var from = Find(input);
        if (from is not { } source)
        {
            slots[here] = input;
            return (new BindingTable<T>(slots, _label), new RebindOutcome(true, $"{name}: {label}"));
        }
        var (otherAction, _) = Place(source);
        var otherName = ActionNames.Of(otherAction);
        if (otherAction == action)
        {
            // The action's own other key: the two places trade.
            slots[source] = old;
            slots[here] = input;
            return (new BindingTable<T>(slots, _label), new RebindOutcome(true, $"{name}: {label}"));
        }
        if (old == null && Of(otherAction).Count == 1)
        {
            return (this, new RebindOutcome(false, $"{label} is {otherName}'s only {Noun}: give {otherName} another first"));
        }
        slots[source] = old;
        slots[here] = input;
        var message = old is { } given
            ? $"{label} was {otherName}'s: {otherName} now takes {_label(given)}"
            : $"{label} moved from {otherName} to {name}";
        return (new BindingTable<T>(slots, _label), new RebindOutcome(true, message));
    }

    /// <summary>Empties a place; refused when it holds the action's only key.</summary>
    public (BindingTable<T> Table, RebindOutcome Outcome) Clear(GameAction action, int slot)
    {
        if (At(action, slot) is not { } input)
        {
            return (this, new RebindOutcome(false, ""));
        }
        var name = ActionNames.Of(action);
        if (Of(action).Count == 1)
        {
            return (this, new RebindOutcome(false, $"{name} needs a {Noun}: {_label(input)} stays"));
        }
        var slots = (T?[])_slots.Clone();
        slots[Index(action, slot)] = null;
        // The key left keeps the first place.
        if (slot == 0)
        {
            slots[Index(action, 0)] = slots[Index(action, 1)];
            slots[Index(action, 1)] = null;
        }
        return (new BindingTable<T>(slots, _label), new RebindOutcome(true, $"{name}: {_label(input)} taken off"));
    }

    private int? Find(T input)
    {
        for (var i = 0; i < _slots.Length; i++)
        {
            if (_slots[i] is { } at && at.Equals(input))
            {
                return i;
            }
        }
        return null;
    }

    private static int Index(GameAction action, int slot) => (int)action * Slots + slot;

    private static (GameAction Action, int Slot) Place(int index) => ((GameAction)(index / Slots), index % Slots);
}
