namespace GamePlatform.Tasks;

/// <summary>
/// An operation that ends later on the main thread (package initialisation, a version request, a download).
/// The task library awaits anything that implements this; the asset manager's operations do.
/// </summary>
public interface IAwaitableOperation
{
    /// <summary>True once the operation has ended, whatever its outcome.</summary>
    bool IsDone { get; }

    /// <summary>
    /// Runs <paramref name="continuation"/> once on the main thread when the operation ends;
    /// at once, inside this call, when it has already ended.
    /// </summary>
    void OnDone(Action continuation);
}
