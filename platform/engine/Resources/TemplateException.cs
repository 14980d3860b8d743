namespace GamePlatform.Engine;

/// <summary>A template file that cannot be read or instantiated; the message names the template and the place.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string message)
        : base(message)
    {
    }

    public TemplateException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
