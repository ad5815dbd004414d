using System.Globalization;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Testing;

namespace Rollway.Game.Tests.levels;

/// <summary>A headless engine over a content folder of small level files the test writes.</summary>
internal sealed class LevelFolder : IDisposable
{
    public LevelFolder()
    {
        Directory.CreateDirectory(Root);
        T = new TestEngine(contentRoot: Root);
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "rollway-levels-" + Guid.NewGuid().ToString("N"));

    public TestEngine T { get; }

    public GameEngine Engine => T.Engine;

    public IReadOnlyList<string> Errors => T.Logs.Messages(LogLevel.Error);

    /// <summary>Writes a level whose root carries a Level with the given number (so a test can tell which file it got).</summary>
    public void Level(string family, int n, int levelId)
        => Write($"Levels/{family}/Level_{n.ToString(CultureInfo.InvariantCulture)}.json",
            $$"""{ "format": 1, "root": { "name": "Level_{{n}}", "components": [ { "type": "Level", "fields": { "levelId": {{levelId}} } } ] } }""");

    public void Write(string path, string text)
    {
        var file = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>Runs a routine on a host object until it ends (or the frames run out).</summary>
    public bool Run(System.Collections.IEnumerator routine, int maxFrames = 600)
    {
        var host = new GameObject("Host").AddComponent<ActionBehaviour>();
        bool done = false;
        host.StartRoutine(Finish(routine, () => done = true));
        for (int i = 0; i < maxFrames && !done; i++)
        {
            T.Frame();
            Thread.Sleep(done ? 0 : 1);
        }

        return done;
    }

    public static LevelIdList List(params int[] ids)
    {
        var list = new LevelIdList();
        foreach (var id in ids)
        {
            list.levelIdLists.Add(new LevelId { levelId = id });
        }

        return list;
    }

    public void Dispose()
    {
        T.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static System.Collections.IEnumerator Finish(System.Collections.IEnumerator routine, Action done)
    {
        yield return routine;
        done();
    }
}
