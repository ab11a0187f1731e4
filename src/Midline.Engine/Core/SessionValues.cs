namespace Midline.Engine.Core;

/// <summary>
/// Values that outlive scenes but not the program, one per type: what several screens in a row share and the profile
/// must not keep (who sits with which device in a match of several at one machine).
/// </summary>
public sealed class SessionValues
{
    private readonly Dictionary<Type, object> _values = new();

    /// <summary>The value of a type, or null.</summary>
    public T? Get<T>() where T : class => _values.TryGetValue(typeof(T), out var v) ? (T)v : null;

    /// <summary>Sets the value of its type; null removes it.</summary>
    public void Set<T>(T? value) where T : class
    {
        if (value == null)
        {
            _values.Remove(typeof(T));
        }
        else
        {
            _values[typeof(T)] = value;
        }
    }
}
