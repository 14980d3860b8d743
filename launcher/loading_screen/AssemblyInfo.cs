using System.Runtime.CompilerServices;

// Tests start several runs in one process and forget the window registration between them.
[assembly: InternalsVisibleTo("Launcher.Tests")]
