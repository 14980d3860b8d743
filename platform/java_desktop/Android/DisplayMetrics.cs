using GamePlatform.JavaBridge;

namespace GamePlatform.JavaDesktop.Android;

/// <summary>The display's metrics; <see cref="density"/> turns density-independent pixels into pixels.</summary>
[JavaName("android.util.DisplayMetrics")]
public sealed class DisplayMetrics
{
    public float density = 2.0f;

    public DisplayMetrics()
    {
    }
}
