namespace GamePlatform.Engine;

/// <summary>
/// Marks a static method without parameters (public or not) that the engine runs once after the first
/// scene has loaded (<see cref="EngineCore.RunAfterSceneLoadHooks"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class AfterSceneLoadAttribute : Attribute
{
}
