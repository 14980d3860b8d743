using GamePlatform.Tasks;

namespace Tasks.Tests;

/// <summary>An operation that ends when the test says so, calling back the way the asset manager does.</summary>
internal sealed class FakeOperation : IAwaitableOperation
{
    private readonly List<Action> _continuations = new();

    public FakeOperation(bool done = false)
    {
        IsDone = done;
    }

    public bool IsDone { get; private set; }

    public void OnDone(Action continuation)
    {
        if (IsDone)
        {
            continuation();
            return;
        }

        _continuations.Add(continuation);
    }

    public void Complete()
    {
        IsDone = true;
        foreach (var continuation in _continuations)
        {
            continuation();
        }

        _continuations.Clear();
    }
}
