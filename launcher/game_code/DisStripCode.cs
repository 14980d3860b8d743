using System.Diagnostics.CodeAnalysis;
using GamePlatform.Engine;
using Raylib_cs;

namespace GameMain;

/// <summary>
/// Keeps engine types that the launcher itself never uses in a trimmed build, for the logic modules loaded
/// later. Each role is kept as the nearest type the engine layer offers; roles with no counterpart here (2D
/// collision record, 2D capsule collider, 3D and 2D rigid bodies, 2D ray, animation curve, animation event,
/// animation state, animator, legacy animation component) have nothing to keep.
/// </summary>
public class DisStripCode : Component
{
    protected override void OnCreated()
    {
        base.OnCreated();
        RegisterType<BoundingBox>();   // base of 3D colliders: a 3D collision volume
        RegisterType<Rectangle>();     // base of 2D colliders: a 2D collision volume
        RegisterType<RayCollision>();  // 3D collision record
        RegisterType<Ray>();           // 3D ray
        RegisterType<Mesh>();          // mesh
        RegisterType<Model>();         // mesh renderer: meshes with their materials, drawn
        RegisterType<ModelAnimation>(); // animation clip
    }

    private void RegisterType<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] T>()
    {
    }
}
