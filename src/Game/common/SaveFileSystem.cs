namespace Tovrin.Common;

/// <summary>
/// The few file operations the save store performs while writing. Tests swap in a subclass
/// that fails part-way (a full disk, a read-only folder) to check that no good copy is lost.
/// </summary>
public class SaveFileSystem
{
    public static SaveFileSystem Real { get; } = new();

    public virtual Stream CreateForWrite(string path) =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None);

    /// <summary>Pushes the bytes to the disk itself, not just to the operating system's cache.</summary>
    public virtual void FlushToDisk(Stream stream)
    {
        if (stream is FileStream file) file.Flush(flushToDisk: true);
        else stream.Flush();
    }

    public virtual void SetLastWriteTimeUtc(string path, DateTime timeUtc) => File.SetLastWriteTimeUtc(path, timeUtc);

    /// <summary>Renames <paramref name="source"/> over <paramref name="target"/> in one step.</summary>
    public virtual void Replace(string source, string target) => File.Move(source, target, overwrite: true);

    public virtual void Delete(string path) => File.Delete(path);
}
