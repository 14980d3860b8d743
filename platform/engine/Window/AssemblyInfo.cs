using System.Runtime.CompilerServices;

// The window tests read the glyph texture's counters and a text's kept layout.
[assembly: InternalsVisibleTo("Engine.Tests")]
