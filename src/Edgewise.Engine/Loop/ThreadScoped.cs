namespace Edgewise.Engine.Loop;

/// <summary>
/// A value that each thread sets for itself for a stretch of code: the host running there, where its log lines go.
/// Stretches nest; when one ends, the value from before it comes back on that thread, and no other thread ever sees it.
/// </summary>
public static class ThreadScoped<T> where T : class
{
    [ThreadStatic] private static T? _value;

    /// <summary>This thread's value, or null outside every stretch.</summary>
    public static T? Value => _value;

    /// <summary>Makes <paramref name="value"/> this thread's value until the scope ends.</summary>
    public static Scope Enter(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var previous = _value;
        _value = value;
        return new Scope(value, previous);
    }

    /// <summary>Ends an <see cref="Enter"/>. Scopes end in the reverse order; one that ends out of turn changes nothing.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly T? _entered;
        private readonly T? _previous;

        internal Scope(T entered, T? previous)
        {
            _entered = entered;
            _previous = previous;
        }

        public void Dispose()
        {
            if (_entered is not null && ReferenceEquals(_value, _entered)) _value = _previous;
        }
    }
}
