namespace Lanes.Desktop.Tests.Platform;

/// <summary>Tests of what the program keeps on disk: each test gets a fresh folder of its own, deleted after it.</summary>
public abstract class TempFolderTests(string prefix) : IDisposable
{
    /// <summary>The test's own folder.</summary>
    protected string Dir { get; } = Directory.CreateTempSubdirectory(prefix).FullName;

    public void Dispose()
    {
        Directory.Delete(Dir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
