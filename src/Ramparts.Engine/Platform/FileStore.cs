namespace Ramparts.Engine;

/// <summary>
/// Every file operation on the data folder: the save writer's writes and erases, and the reads,
/// listings and set-asides of the game's saves and preferences, which go through the writer. The game
/// uses the disk (<see cref="DiskFileStore"/>, whose reads and set-asides are the defaults below); tests
/// put a store in between that can hold or fail a write.
/// </summary>
public interface IFileStore
{
    /// <summary>Replaces the file's content with <paramref name="text"/> in one step, never leaving half a file.</summary>
    void Replace(string path, string text);

    /// <summary>Deletes the file; a file that is not there is no error.</summary>
    void Delete(string path);

    /// <summary>The paths of the files at the top of <paramref name="folder"/> (no subfolders); none when the folder is not there.</summary>
    IEnumerable<string> ListFiles(string folder);

    /// <summary>The file's whole text, strict UTF-8, or null when there is no such file; throws for one that cannot be read as text.</summary>
    string? ReadAllTextIfExists(string path) => AtomicFile.ReadAllTextIfExists(path);

    /// <summary>The file's bytes as they are, or null when there is no such file.</summary>
    byte[]? ReadAllBytesIfExists(string path) => AtomicFile.ReadAllBytesIfExists(path);

    /// <summary>Moves a file the game cannot use aside as ".bad" (numbered when taken); its new path, or null when there was none.</summary>
    string? MoveAside(string path) => AtomicFile.MoveAside(path);

    /// <summary>Copies a file aside as ".bad" and leaves it in place; the copy's path, or null when there was none.</summary>
    string? CopyAside(string path) => AtomicFile.CopyAside(path);

    /// <summary>Writes <paramref name="bytes"/> (a file as it was first read) aside as ".bad"; the copy's path.</summary>
    string WriteAside(string path, byte[] bytes) => AtomicFile.WriteAside(path, bytes);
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
