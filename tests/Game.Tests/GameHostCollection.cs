using App;

namespace Game.Tests;

/// <summary>
/// Runs of <see cref="GameHost"/> open the process-wide log file in their data folder; they run on their own,
/// after the other tests, so no other test's lines fill that file (it has a size cap) or land in it.
/// </summary>
[CollectionDefinition(nameof(GameHost), DisableParallelization = true)]
public sealed class GameHostCollection;
