using System.Runtime.CompilerServices;

// The content tests check the score and table parsers directly.
[assembly: InternalsVisibleTo("Content.Tests")]
