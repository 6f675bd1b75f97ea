namespace MoonLeap.Tests;

/// <summary>
/// The test classes that share the process's state run in this one collection, one test at a time: a game
/// run (the running host, the given singletons), the log's recent lines, the environment, the save file's
/// seams, whole runs of the executable. Classes left out of it touch nothing of the kind (parsers, codecs,
/// maths, painters) and run in parallel beside it.
/// </summary>
[CollectionDefinition(Name)]
public sealed class OneAtATime
{
    public const string Name = "one at a time";
}
