using GamePlatform.JavaBridge;

namespace GamePlatform.JavaDesktop.Android;

/// <summary>A view's size in pixels, or -1 (fill the parent) or -2 (wrap the content).</summary>
[JavaName("android.view.ViewGroup$LayoutParams")]
public class ViewGroupLayoutParams
{
    public const int MATCH_PARENT = -1;
    public const int FILL_PARENT = -1;
    public const int WRAP_CONTENT = -2;

    public int width;
    public int height;

    public ViewGroupLayoutParams(int width, int height)
    {
        this.width = width;
        this.height = height;
    }
}

/// <summary>Size and margins in pixels.</summary>
[JavaName("android.view.ViewGroup$MarginLayoutParams")]
public class MarginLayoutParams : ViewGroupLayoutParams
{
    public int leftMargin;
    public int topMargin;
    public int rightMargin;
    public int bottomMargin;

    public MarginLayoutParams(int width, int height)
        : base(width, height)
    {
    }

    public void setMargins(int left, int top, int right, int bottom)
    {
        leftMargin = left;
        topMargin = top;
        rightMargin = right;
        bottomMargin = bottom;
    }
}

/// <summary>The rule verbs of a relative layout.</summary>
[JavaName("android.widget.RelativeLayout")]
public static class RelativeLayout
{
    public const int TRUE = -1;
    public const int LEFT_OF = 0;
    public const int RIGHT_OF = 1;
    public const int ABOVE = 2;
    public const int BELOW = 3;
    public const int ALIGN_BASELINE = 4;
    public const int ALIGN_LEFT = 5;
    public const int ALIGN_TOP = 6;
    public const int ALIGN_RIGHT = 7;
    public const int ALIGN_BOTTOM = 8;
    public const int ALIGN_PARENT_LEFT = 9;
    public const int ALIGN_PARENT_TOP = 10;
    public const int ALIGN_PARENT_RIGHT = 11;
    public const int ALIGN_PARENT_BOTTOM = 12;
    public const int CENTER_IN_PARENT = 13;
    public const int CENTER_HORIZONTAL = 14;
    public const int CENTER_VERTICAL = 15;
    public const int START_OF = 16;
    public const int END_OF = 17;
    public const int ALIGN_START = 18;
    public const int ALIGN_END = 19;
    public const int ALIGN_PARENT_START = 20;
    public const int ALIGN_PARENT_END = 21;

    internal const int VerbCount = 22;
}

/// <summary>
/// Size, margins and rules of a view in a relative layout. A rule holds 0 (off), <c>TRUE</c> (-1) or the id
/// of the view it refers to; a parent rule counts as on when it is not 0.
/// </summary>
[JavaName("android.widget.RelativeLayout$LayoutParams")]
public sealed class RelativeLayoutParams : MarginLayoutParams
{
    private readonly int[] _rules = new int[RelativeLayout.VerbCount];

    public RelativeLayoutParams(int width, int height)
        : base(width, height)
    {
    }

    public void addRule(int verb) => _rules[Verb(verb)] = RelativeLayout.TRUE;

    public void addRule(int verb, int subject) => _rules[Verb(verb)] = subject;

    public void removeRule(int verb) => _rules[Verb(verb)] = 0;

    public int getRule(int verb) => _rules[Verb(verb)];

    /// <summary>Whether a rule is on (set to anything but 0).</summary>
    public bool Has(int verb) => _rules[Verb(verb)] != 0;

    /// <summary>
    /// Where the view goes in a parent of the given size, in pixels: parent-edge rules and margins place it,
    /// centring rules centre it, a size of -2 takes the content's size and -1 the parent's.
    /// </summary>
    public (int X, int Y, int Width, int Height) Place(int parentWidth, int parentHeight, int contentWidth, int contentHeight)
    {
        var w = width == MATCH_PARENT ? parentWidth - leftMargin - rightMargin : width == WRAP_CONTENT ? contentWidth : width;
        var h = height == MATCH_PARENT ? parentHeight - topMargin - bottomMargin : height == WRAP_CONTENT ? contentHeight : height;
        var x = Axis(parentWidth, w, leftMargin, rightMargin,
            Has(RelativeLayout.ALIGN_PARENT_LEFT) || Has(RelativeLayout.ALIGN_PARENT_START),
            Has(RelativeLayout.ALIGN_PARENT_RIGHT) || Has(RelativeLayout.ALIGN_PARENT_END),
            Has(RelativeLayout.CENTER_HORIZONTAL) || Has(RelativeLayout.CENTER_IN_PARENT));
        var y = Axis(parentHeight, h, topMargin, bottomMargin,
            Has(RelativeLayout.ALIGN_PARENT_TOP),
            Has(RelativeLayout.ALIGN_PARENT_BOTTOM),
            Has(RelativeLayout.CENTER_VERTICAL) || Has(RelativeLayout.CENTER_IN_PARENT));
        if (Has(RelativeLayout.ALIGN_PARENT_LEFT) && Has(RelativeLayout.ALIGN_PARENT_RIGHT) && width != MATCH_PARENT)
        {
            // Both edges: the view stretches between them.
            w = Math.Max(0, parentWidth - leftMargin - rightMargin);
        }
        if (Has(RelativeLayout.ALIGN_PARENT_TOP) && Has(RelativeLayout.ALIGN_PARENT_BOTTOM) && height != MATCH_PARENT)
        {
            h = Math.Max(0, parentHeight - topMargin - bottomMargin);
        }
        return (x, y, w, h);
    }

    private static int Axis(int parent, int size, int startMargin, int endMargin, bool start, bool end, bool centre)
    {
        if (start)
        {
            return startMargin;
        }
        if (end)
        {
            return parent - endMargin - size;
        }
        if (centre)
        {
            // Centring ignores the margins of that axis.
            return (parent - size) / 2;
        }
        return startMargin;
    }

    private static int Verb(int verb)
        => verb is >= 0 and < RelativeLayout.VerbCount
            ? verb
            : throw new JavaException("java.lang.ArrayIndexOutOfBoundsException", $"length={RelativeLayout.VerbCount}; index={verb}");
}
