using GamePlatform.Engine;
using GamePlatform.Framework;

namespace GameMain;

/// <summary>The full-screen progress window: status line, version line and progress bar.</summary>
[Window(UILayer.UI, "AssetLoad/UILoadUpdate", fromResources: true, fullScreen: true, keepAfterClose: false)]
public class UILoadUpdate : UIWindow
{
    private ScrollbarWidget? m_scrollbarProgress;
    private ImageWidget? m_imgBackGround;
    private TextWidget? m_textDesc;
    private TextWidget? m_textAppid;
    private TextWidget? m_textResid;

    protected override void ScriptGenerator()
    {
        m_imgBackGround = FindChildComponent<ImageWidget>("m_imgBackGround");
        m_textDesc = FindChildComponent<TextWidget>("m_textDesc");
        m_textAppid = FindChildComponent<TextWidget>("TopNode/m_textAppid");
        m_textResid = FindChildComponent<TextWidget>("TopNode/m_textResid");
        m_scrollbarProgress = FindChildComponent<ScrollbarWidget>("m_scrollbarProgress");
    }

    protected override void RegisterEvent()
    {
        base.RegisterEvent();
        AddUIEvent(RuntimeId.ToRuntimeId("RefreshVersion"), RefreshVersion);
        AddUIEvent(RuntimeId.ToRuntimeId("RefreshUpdateTip"), (Action<object?>)RefreshUpdateTip);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        var logic = LoadUpdateLogic.Instance;
        logic.DownloadCompleteAction += DownLoad_Complete_Action;
        logic.DownProgressAction += DownLoad_Progress_Action;
        logic.UnpackedCompleteAction += Unpacked_Complete_Action;
        logic.UnpackedProgressAction += Unpacked_Progress_Action;
    }

    protected override void OnRefresh()
    {
        base.OnRefresh();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnStop(null);
        var logic = LoadUpdateLogic.Instance;
        logic.DownloadCompleteAction -= DownLoad_Complete_Action;
        logic.DownProgressAction -= DownLoad_Progress_Action;
        logic.UnpackedCompleteAction -= Unpacked_Complete_Action;
        logic.UnpackedProgressAction -= Unpacked_Progress_Action;
    }

    public virtual void OnContinue(SceneObject? obj)
    {
    }

    public virtual void OnStop(SceneObject? obj)
    {
    }

    protected virtual void DownLoad_Complete_Action(int type)
    {
        Log.Info("DownLoad_Complete");
    }

    protected virtual void DownLoad_Progress_Action(float progress)
    {
        ShowProgressBar();
        SetProgress(progress);
    }

    protected virtual void Unpacked_Complete_Action(bool type)
    {
        ShowProgressBar();
        SetDesc(LoadText.Instance.Label_Load_UnpackComplete);
    }

    protected virtual void Unpacked_Progress_Action(float progress)
    {
        ShowProgressBar();
        SetDesc(LoadText.Instance.Label_Load_Unpacking);
        SetProgress(progress);
    }

    private void RefreshUpdateTip(object? obj)
    {
        if (obj == null)
        {
            return;
        }
        SetDesc(obj.ToString());
    }

    private void RefreshVersion()
    {
        if (m_textAppid != null)
        {
            m_textAppid.Text = TextFormat.Format(LoadText.Instance.Label_App_id, AppVersion.GameVersion);
        }
        if (m_textResid != null)
        {
            m_textResid.Text = TextFormat.Format(LoadText.Instance.Label_Res_id, Modules.Resource.GetPackageVersion(string.Empty));
        }
    }

    private void ShowProgressBar()
    {
        if (m_scrollbarProgress != null)
        {
            m_scrollbarProgress.SceneObject.SetActive(true);
        }
    }

    private void SetProgress(float progress)
    {
        if (m_scrollbarProgress != null)
        {
            m_scrollbarProgress.Size = progress;
        }
    }

    private void SetDesc(string? text)
    {
        if (m_textDesc != null)
        {
            m_textDesc.Text = text ?? string.Empty;
        }
    }
}
