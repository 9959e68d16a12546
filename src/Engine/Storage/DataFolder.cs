namespace Shooter.Engine;

/// <summary>
/// The app's persistent data folder: whole-file text by plain file name. Writes go to a temporary
/// file first and are renamed into place, so a crash never leaves a half-written file.
/// In-memory folders serve tests.
/// </summary>
public sealed class DataFolder
{
    private readonly Dictionary<string, string>? _memory;

    private DataFolder(string? path)
    {
        Path = path;
        if (path is null) _memory = new Dictionary<string, string>(StringComparer.Ordinal);
    }

    public static DataFolder InMemory() => new(null);

    public static DataFolder AtPath(string path) => new(System.IO.Path.GetFullPath(path));

    /// <summary>The folder on disk, or null for an in-memory folder.</summary>
    public string? Path { get; }

    public bool Exists(string fileName)
    {
        CheckName(fileName);
        return _memory?.ContainsKey(fileName) ?? File.Exists(FullPath(fileName));
    }

    /// <summary>The file's text, or null when it does not exist.</summary>
    public string? ReadAllText(string fileName)
    {
        CheckName(fileName);
        if (_memory is not null) return _memory.TryGetValue(fileName, out var text) ? text : null;
        var path = FullPath(fileName);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>
    /// The file's text when it holds at most <paramref name="maxBytes"/> bytes; null when it does not
    /// exist or is larger (then <paramref name="tooLarge"/> is true and nothing of it was read).
    /// </summary>
    public string? ReadAllText(string fileName, long maxBytes, out bool tooLarge)
    {
        CheckName(fileName);
        tooLarge = false;
        if (_memory is not null)
        {
            if (!_memory.TryGetValue(fileName, out var text)) return null;
            tooLarge = System.Text.Encoding.UTF8.GetByteCount(text) > maxBytes;
            return tooLarge ? null : text;
        }
        var path = FullPath(fileName);
        if (!File.Exists(path)) return null;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxBytes)
        {
            tooLarge = true;
            return null;
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void WriteAllText(string fileName, string text)
    {
        CheckName(fileName);
        if (_memory is not null)
        {
            _memory[fileName] = text;
            return;
        }
        Directory.CreateDirectory(Path!);
        AtomicFile.WriteAllText(FullPath(fileName), text);
    }

    public bool Delete(string fileName)
    {
        CheckName(fileName);
        if (_memory is not null) return _memory.Remove(fileName);
        var path = FullPath(fileName);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    /// <summary>
    /// Moves a file that could not be read aside as "name.corrupt-N" so it is never silently lost.
    /// Returns the new name.
    /// </summary>
    public string KeepAside(string fileName)
    {
        CheckName(fileName);
        for (int n = 1; ; n++)
        {
            var aside = $"{fileName}.corrupt-{n}";
            if (Exists(aside)) continue;
            if (_memory is not null)
            {
                if (_memory.Remove(fileName, out var text)) _memory[aside] = text;
            }
            else if (File.Exists(FullPath(fileName)))
            {
                File.Move(FullPath(fileName), FullPath(aside));
            }
            return aside;
        }
    }

    public string FullPath(string fileName)
    {
        CheckName(fileName);
        return System.IO.Path.Combine(Path ?? "", fileName);
    }

    /// <summary>File names are plain names: no folders, no "..", no control characters.</summary>
    public static bool IsValidFileName(string? fileName) =>
        !string.IsNullOrEmpty(fileName) && fileName.Length <= 128 && fileName != "." && fileName != ".."
        && fileName.IndexOfAny(['/', '\\', '\0']) < 0 && !fileName.Any(char.IsControl);

    private static void CheckName(string fileName)
    {
        if (!IsValidFileName(fileName))
            throw new ArgumentException($"\"{fileName}\" is not a plain file name of the data folder.", nameof(fileName));
    }
}

/// <summary>Whole-file writes that are either complete or absent: write a temporary file, then rename.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
