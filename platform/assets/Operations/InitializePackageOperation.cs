namespace GamePlatform.Assets;

/// <summary>Loads a package's active manifest: the version saved in the sandbox, else the built-in one.</summary>
public sealed class InitializePackageOperation : AssetOperation
{
    internal InitializePackageOperation(AssetManager manager)
        : base(manager)
    {
    }

    internal void Run(Func<CancellationToken, Task<Action?>> work, CancellationToken token) => RunInBackground(work, token);

    internal void Fail(string error) => FinishLater(OperationStatus.Failed, error);
}
