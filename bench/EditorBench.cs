using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// What the level editor does on every change while a board is dragged: write the level, read it
/// back under the level file's rules and run the layout checks (<see cref="LevelProblems.Find"/>),
/// for the editor's new level (one board of 14 x 16) and for a two-board chain.
/// </summary>
[MemoryDiagnoser]
public class EditorBench
{
    readonly LevelData single = LevelEditor.NewLevel();
    readonly LevelData chain = new AddBoard().Apply(LevelEditor.NewLevel());

    [Benchmark]
    public int ChecksOneBoard() => LevelProblems.Find(single).Count;

    [Benchmark]
    public int ChecksTwoBoards() => LevelProblems.Find(chain).Count;

    [Benchmark]
    public int WriteTwoBoards() => LevelJson.Write(chain).Length;
}
