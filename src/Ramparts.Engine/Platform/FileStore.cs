namespace Ramparts.Engine;

/// <summary>
/// The file operations the save writer performs. The game uses the disk
/// (<see cref="DiskFileStore"/>); tests put a store in between that can hold or fail a write.
/// </summary>
public interface IFileStore
{
    /// <summary>Replaces the file's content with <paramref name="text"/> in one step, never leaving half a file.</summary>
    void Replace(string path, string text);

    /// <summary>Deletes the file; a file that is not there is no error.</summary>
    void Delete(string path);

    /// <summary>The paths of the files at the top of <paramref name="folder"/> (no subfolders); none when the folder is not there.</summary>
    IEnumerable<string> ListFiles(string folder);
}

/// <summary>The disk: atomic replacement through <see cref="AtomicFile"/>.</summary>
public sealed class DiskFileStore : IFileStore
{
    public static readonly DiskFileStore Instance = new();

    public void Replace(string path, string text) => AtomicFile.WriteAllText(path, text);

    public void Delete(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    public IEnumerable<string> ListFiles(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, "*", SearchOption.TopDirectoryOnly) : [];
}

/// <summary>
/// The files shipped beside the program (the designers' values the game reads at start): read only,
/// and never the data folder's, which belongs to the save writer's store.
/// </summary>
public static class ShippedFiles
{
    /// <summary>The whole text of the file at <paramref name="path"/>; throws as <see cref="File.ReadAllText(string)"/> does.</summary>
    public static string ReadAllText(string path) => File.ReadAllText(path);
}
