using Rolvex.Race;

namespace Rolvex.Tests.Race;

/// <summary>The race-scene controller's finish counting, for races driven by tests.</summary>
public sealed class TestRaceGame : HeadlessRaceGame { }
