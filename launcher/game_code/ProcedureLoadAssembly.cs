using System.Reflection;
using GamePlatform.Assets;
using GamePlatform.Engine;
using GamePlatform.Framework;
using GamePlatform.HotUpdate;

namespace GameMain;

/// <summary>
/// Turns the content package into running game logic: feeds the metadata modules to the module runtime, loads
/// the logic modules from content (or takes them from the modules already loaded), then changes state to the
/// start procedure and calls the logic's entry point. Loads of both kinds are issued at once and counted; the
/// frame update after both sides are complete makes the hand-over.
/// </summary>
public class ProcedureLoadAssembly : ProcedureBase
{
    private bool m_enableAddressable;
    private int m_LoadAssetCount;
    private int m_LoadMetadataAssetCount;
    private int m_FailureAssetCount;
    private int m_FailureMetadataAssetCount;
    private bool m_LoadAssemblyComplete;
    private bool m_LoadMetadataAssemblyComplete;
    private bool m_LoadAssemblyWait;
    private bool m_LoadMetadataAssemblyWait;
    private Assembly? m_MainLogicAssembly;
    private List<Assembly>? m_HotfixAssemblys;
    private IStateMachine<IProcedureRunner>? m_procedureOwner;
    private int m_LoadTotalCount;

    public ProcedureLoadAssembly()
    {
        m_enableAddressable = true;
    }

    public override bool UseNativeDialog => true;

    /// <summary>True when logic modules come from content in this play mode (offline, host or web).</summary>
    public bool NeedLoadDll => Modules.Resource.PlayMode > PlayMode.EditorSimulation;

    /// <summary>The module runtime the modules are loaded into and listed from; the process's own by default.</summary>
    internal ModuleRuntime Runtime { get; set; } = ModuleRuntime.Shared;

    private static HotUpdateSetting Settings => Modules.GlobalSettings.HotUpdate;

    protected override void OnEnter(IStateMachine<IProcedureRunner> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        Log.Debug("Procedure enter: ProcedureLoadAssembly");
        m_procedureOwner = procedureOwner;
        m_LoadAssemblyComplete = false;
        m_HotfixAssemblys = new List<Assembly>();

        UILoadMgr.Show(UIDefine.UILoadUpdate, "正在加载模块...");

        var settings = Settings;
        if (settings.Enable)
        {
            m_LoadMetadataAssemblyComplete = false;
            LoadMetadataForAOTAssembly();
        }
        else
        {
            m_LoadMetadataAssemblyComplete = true;
        }

        if (NeedLoadDll && settings.Enable)
        {
            foreach (var entry in settings.LogicModules.ToArray())
            {
                var address = GetAssetAddress(entry);
                Log.Debug("LoadAsset: [ " + address + " ]");
                m_LoadAssetCount++;
                // A callback that runs inside this call and raises is logged by the asset manager, so issuing goes on.
                Modules.Resource.LoadAssetAsync<TextAsset>(address, LoadAssetSuccess, needCache: false, packageName: string.Empty);
            }

            m_LoadAssemblyWait = true;
        }
        else
        {
            m_MainLogicAssembly = GetMainLogicAssembly();
        }

        m_LoadTotalCount = Math.Max(m_LoadAssetCount + m_LoadMetadataAssetCount, 1);
        if (m_LoadAssetCount == 0)
        {
            m_LoadAssemblyComplete = true;
        }
    }

    protected override void OnUpdate(IStateMachine<IProcedureRunner> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (m_LoadAssemblyComplete && m_LoadMetadataAssemblyComplete)
        {
            AllAssemblyLoadComplete();
        }
    }

    /// <summary>Issues one load for every configured metadata module.</summary>
    public void LoadMetadataForAOTAssembly()
    {
        var modules = Settings.MetadataModules.ToArray();
        if (modules.Length == 0)
        {
            m_LoadMetadataAssemblyComplete = true;
            return;
        }

        foreach (var entry in modules)
        {
            var address = GetAssetAddress(entry);
            Log.Debug("LoadMetadataAsset: [ " + address + " ]");
            m_LoadMetadataAssetCount++;
            Modules.Resource.LoadAssetAsync<TextAsset>(address, LoadMetadataAssetSuccess, needCache: false, packageName: string.Empty);
        }

        m_LoadMetadataAssemblyWait = true;
        if (m_LoadMetadataAssetCount == 0)
        {
            m_LoadMetadataAssemblyComplete = true;
        }
    }

    private string GetAssetAddress(string entry)
    {
        if (m_enableAddressable)
        {
            return entry;
        }

        var settings = Settings;
        return PathText.GetCombinePath("Assets", settings.ModuleAssetPath, entry + settings.ModuleAssetExtension);
    }

    private void LoadAssetSuccess(AssetOperationHandle handle)
    {
        m_LoadAssetCount--;
        ReportProgress();
        var assetName = AssetName(handle);
        Log.Debug("LoadAssetSuccess, assetName: [ " + assetName + " ]");

        if (handle.AssetObject is not TextAsset textAsset)
        {
            Log.Warning("Load text asset [ " + assetName + " ] failed.");
            UpdateLogicCompletion();
            return;
        }

        try
        {
            var module = Runtime.LoadLogicModule(textAsset.Bytes);
            if (string.Equals(Settings.MainLogicModule, assetName, StringComparison.Ordinal))
            {
                m_MainLogicAssembly = module;
            }

            m_HotfixAssemblys?.Add(module);
            Log.Debug("Assembly [ " + ModuleReflection.GetSimpleName(module) + " ] loaded");
        }
        catch (Exception ex)
        {
            m_FailureAssetCount++;
            Log.Fatal(ex);
            UpdateLogicCompletion();
            throw;
        }

        UpdateLogicCompletion();
        handle.Release();
    }

    private void LoadMetadataAssetSuccess(AssetOperationHandle handle)
    {
        m_LoadMetadataAssetCount--;
        ReportProgress();
        var assetName = AssetName(handle);
        Log.Debug("LoadMetadataAssetSuccess, assetName: [ " + assetName + " ]");

        if (handle.AssetObject is not TextAsset textAsset)
        {
            Log.Debug("LoadMetadataAssetSuccess:Load text asset [ " + assetName + " ] failed.");
            UpdateMetadataCompletion();
            return;
        }

        try
        {
            const MetadataMode mode = MetadataMode.Superset;
            var code = Runtime.LoadSupplementaryMetadata(textAsset.Bytes, mode);
            Log.Warning(TextFormat.Format("LoadMetadataForAOTAssembly:{0}. mode:{1} ret:{2}", assetName, mode, code));
        }
        catch (Exception ex)
        {
            m_FailureMetadataAssetCount++;
            Log.Fatal(ex.Message);
            UpdateMetadataCompletion();
            throw;
        }

        // The metadata module's asset stays loaded for the run: its handle is not released.
        UpdateMetadataCompletion();
    }

    // A load that ended without an asset object is named by its address.
    private static string AssetName(AssetOperationHandle handle) =>
        handle.AssetObject is EngineObject asset ? asset.Name : handle.AssetAddress;

    private void UpdateLogicCompletion() => m_LoadAssemblyComplete = m_LoadAssemblyWait && m_LoadAssetCount == 0;

    private void UpdateMetadataCompletion() => m_LoadMetadataAssemblyComplete = m_LoadMetadataAssemblyWait && m_LoadMetadataAssetCount == 0;

    private void ReportProgress()
    {
        var progress = LoadUpdateLogic.Instance.DownProgressAction;
        if (progress is null)
        {
            return;
        }

        progress(m_LoadTotalCount == 0 ? 0f : (float)(m_LoadTotalCount - m_LoadAssetCount - m_LoadMetadataAssetCount) / m_LoadTotalCount);
    }

    private Assembly? GetMainLogicAssembly()
    {
        Assembly? mainLogic = null;
        var settings = Settings;
        var logicModules = settings.LogicModules;
        foreach (var module in Runtime.GetLoadedModules())
        {
            var fileName = ModuleReflection.GetSimpleName(module) + ".dll";
            if (string.Equals(settings.MainLogicModule, fileName, StringComparison.Ordinal))
            {
                mainLogic = module;
            }

            foreach (var entry in logicModules)
            {
                if (string.Equals(entry, fileName, StringComparison.Ordinal) && string.IsNullOrEmpty(ModuleReflection.GetLocation(module)))
                {
                    m_HotfixAssemblys!.Add(module);
                }
            }

            if (mainLogic is not null && m_HotfixAssemblys!.Count == logicModules.Count)
            {
                break;
            }
        }

        return mainLogic;
    }

    private void AllAssemblyLoadComplete()
    {
        ChangeState<ProcedureStartGame>(m_procedureOwner!);
        if (m_MainLogicAssembly is null)
        {
            Log.Fatal("Main logic assembly missing.");
            return;
        }

        var appType = ModuleReflection.FindType(m_MainLogicAssembly, "GameApp");
        if (appType is null)
        {
            Log.Fatal("Main logic type 'GameApp' missing.");
            return;
        }

        var entryMethod = ModuleReflection.FindStaticMethod(appType, "Entrance");
        if (entryMethod is null)
        {
            Log.Fatal("Main logic entry method 'Entrance' missing.");
            return;
        }

        object[] objects = [m_HotfixAssemblys!];
        ModuleReflection.InvokeStatic(entryMethod, [objects]);
    }
}
