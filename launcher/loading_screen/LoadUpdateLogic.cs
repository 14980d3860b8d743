namespace GameMain;

/// <summary>
/// The progress callbacks the procedures raise and the progress window follows. Raisers test a callback for
/// emptiness before raising it.
/// </summary>
public class LoadUpdateLogic
{
    private static LoadUpdateLogic? _instance;

    public Action<int>? DownloadCompleteAction;

    /// <summary>Progress of the current load step, a fraction from 0 to 1.</summary>
    public Action<float>? DownProgressAction;

    public Action<bool>? UnpackedCompleteAction;

    public Action<float>? UnpackedProgressAction;

    public static LoadUpdateLogic Instance => _instance ??= new LoadUpdateLogic();
}
