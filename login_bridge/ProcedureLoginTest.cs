using GamePlatform.Framework;

namespace GameMain;

/// <summary>
/// The only procedure of the login test scene: the scene must name one, and the test page needs none of the
/// launch flow, so it does nothing while the page's buttons drive the login bridge.
/// </summary>
public sealed class ProcedureLoginTest : ProcedureBase
{
}
