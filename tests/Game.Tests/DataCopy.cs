using System;
using System.IO;
using Engine.Testing;

namespace Talvane.Tests;

/// <summary>A copy of the bundled data folder in a temporary folder, for a test to damage; deleted at the end.</summary>
public sealed class DataCopy : IDisposable
{
    public DataCopy()
    {
        string from = TestHost.FindDataFolder()!;
        Root = Path.Combine(Path.GetTempPath(), "data-copy-" + Guid.NewGuid().ToString("N"));
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(Root, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    /// <summary>The copy's folder, to give as the engine's data path.</summary>
    public string Root { get; }

    /// <summary>A file of the copy ("scenes/MainMenu.json" with forward slashes).</summary>
    public string At(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    public void Dispose()
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
