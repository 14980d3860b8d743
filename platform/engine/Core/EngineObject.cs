namespace GamePlatform.Engine;

/// <summary>
/// Base of everything the engine can destroy. Comparing with <c>null</c> through <c>==</c>, <c>!=</c> or the
/// bool conversion treats a destroyed object as none; <c>is null</c> does not, so engine code uses
/// <see cref="IsAlive"/> or <c>== null</c>.
/// </summary>
public abstract class EngineObject
{
    private string _name;

    protected EngineObject(string? name)
    {
        _name = name ?? string.Empty;
    }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the object has been destroyed; it then counts as none.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The engine's null test: false for a missing or destroyed object.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj)
        => obj is not null && !obj.IsDestroyed;

    /// <summary>Marks the object destroyed; from now on it counts as none.</summary>
    protected void MarkDestroyed()
    {
        IsDestroyed = true;
    }

    /// <summary>Destroys the object; from then on it counts as none.</summary>
    public virtual void Destroy() => MarkDestroyed();

    /// <summary>Destroys <paramref name="obj"/> when it is alive; none does nothing.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (IsAlive(obj))
        {
            obj.Destroy();
        }
    }

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aliveA = IsAlive(a);
        var aliveB = IsAlive(b);
        if (!aliveA || !aliveB)
        {
            // Two "nones" are equal; a destroyed object still equals itself by reference.
            return (!aliveA && !aliveB) || ReferenceEquals(a, b);
        }
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
