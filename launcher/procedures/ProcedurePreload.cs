using System.Collections;
using GamePlatform.Assets;
using GamePlatform.Engine;
using GamePlatform.Framework;
using GamePlatform.Tasks;

namespace GameMain;

/// <summary>
/// The last step of the roads that do not update: a smoothed bar over 1.2 seconds, 2.5 seconds more, then
/// (outside editor simulation) every asset tagged "PRELOAD" loaded into the preload cache. Moves on once the
/// bar is full, the pass made and every requested config has reported back.
/// </summary>
public class ProcedurePreload : ProcedureBase
{
    private const string PreloadTag = "PRELOAD";

    private float _progress;

    // In the order the addresses were requested: the progress counts the run of reported ones at the head.
    private readonly OrderedDictionary<string, bool> _loadedFlag = new();
    private readonly bool _needProLoadConfig = true;
    private bool _hadInitConfigXml;

    public override bool UseNativeDialog => true;

    protected override void OnEnter(IStateMachine<IProcedureRunner> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        _loadedFlag.Clear();
        if (Modules.Resource.PlayMode == PlayMode.EditorSimulation)
        {
            _hadInitConfigXml = true;
        }

        UILoadMgr.Show(UIDefine.UILoadUpdate, TextFormat.Format(LoadText.Instance.Label_Load_Load_Progress, 0));
        Modules.Event.Send(RuntimeId.ToRuntimeId("UILoadUpdate.RefreshVersion"));
        PreloadResources().Forget();
    }

    protected override void OnUpdate(IStateMachine<IProcedureRunner> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        var total = Math.Max(_loadedFlag.Count, 1);
        var loaded = _loadedFlag.Count == 0 ? 1 : LeadingReported();
        var complete = Math.Abs(_progress - 1f) < 0.001f;
        string text;
        if (_loadedFlag.Count > 0)
        {
            text = TextFormat.Format(LoadText.Instance.Label_Load_Load_Progress, (float)loaded / total * 100f);
        }
        else
        {
            LoadUpdateLogic.Instance.DownProgressAction?.Invoke(_progress);
            text = complete
                ? LoadText.Instance.Label_Load_Load_Complete
                : TextFormat.Format(LoadText.Instance.Label_Load_Load_Progress, TextFormat.Format("{0:f1}", _progress * 100f));
        }

        UILoadMgr.Show(UIDefine.UILoadUpdate, text);
        if (loaded >= total && _hadInitConfigXml && complete)
        {
            ChangeState<ProcedureLoadAssembly>(procedureOwner);
        }
    }

    private int LeadingReported()
    {
        var count = 0;
        foreach (var (_, reported) in _loadedFlag)
        {
            if (!reported)
            {
                break;
            }

            count++;
        }

        return count;
    }

    private async Task PreloadResources()
    {
        await Modules.Procedure.StartIterator(SmoothValue(1f, 1.2f, null));
        await GameTask.Delay(2.5);
        if (_needProLoadConfig)
        {
            LoadAllConfig();
        }
    }

    /// <summary>Raises <see cref="_progress"/> linearly to <paramref name="value"/> over <paramref name="duration"/> game seconds.</summary>
    private IEnumerator SmoothValue(float value, float duration, Action? callback)
    {
        var time = 0f;
        while (time < duration)
        {
            time += (float)GameTime.DeltaTime;
            _progress = Math.Clamp(time / duration, 0f, 1f) * value;
            yield return WaitForEndOfFrame.Instance;
        }

        _progress = value;
        callback?.Invoke();
    }

    private void LoadAllConfig()
    {
        if (Modules.Resource.PlayMode != PlayMode.EditorSimulation)
        {
            foreach (var info in Modules.Resource.GetAssetInfos(PreloadTag))
            {
                LoadConfig(info.Address);
            }
        }

        // Only now: loads that report back at once during the pass must not end the step early.
        _hadInitConfigXml = true;
    }

    private void LoadConfig(string configName)
    {
        _loadedFlag.Add(configName, false);
        Modules.Resource.LoadAssetAsync<TextAsset>(configName, OnLoadSuccess, false);
    }

    private void OnLoadSuccess(AssetOperationHandle? assetOperationHandle)
    {
        if (assetOperationHandle == null)
        {
            return;
        }

        var address = assetOperationHandle.AssetAddress;
        _loadedFlag[address] = true;
        var asset = assetOperationHandle.AssetObject;
        if (assetOperationHandle.Status == OperationStatus.Succeeded && asset != null)
        {
            Modules.Resource.PushPreLoadAsset(address, asset);
            Log.Info(TextFormat.Format("Load config '{0}' OK.", address));
        }
        else
        {
            // Counted as reported back so the start goes on, but nothing reaches the cache.
            Log.Warning(TextFormat.Format("Load config '{0}' failed: {1}", address, assetOperationHandle.LastError));
        }

        assetOperationHandle.Release();
    }
}
