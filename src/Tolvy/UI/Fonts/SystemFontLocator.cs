/*
 * Builds an ordered list of font files that may draw Chinese text by asking the fc-match command
 * first and then scanning fixed font folders. FindCandidates creates the list, and both steps
 * append to it through Add, so earlier entries rank higher and a later step cannot displace them.
 * Either step may contribute nothing: a missing command, a timeout or an unreadable folder leaves
 * the list as it stands, and an empty list is a valid result.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Tolvy.UI;

/// <summary>
/// Lists the system's candidate fonts for Chinese text, best first: fontconfig's sorted matches,
/// then known CJK font files found under the usual font folders (for machines without fc-match).
/// </summary>
internal static class SystemFontLocator
{
    private const int MaxFontconfigMatches = 8;
    private const int FontconfigTimeoutMs = 5000;

    /// <summary>
    /// The order here does not rank the fonts: matches are added in the order the folder
    /// enumeration meets them.
    /// </summary>
    private static readonly string[] KnownFiles =
    {
        "wqy-microhei.ttc", "wqy-zenhei.ttc", "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf", "uming.ttc", "ukai.ttc",
    };

    private static readonly string[] FontFolders = { "/usr/share/fonts", "/usr/local/share/fonts" };

    public static List<FontFace> FindCandidates()
    {
        var found = new List<FontFace>();
        AddFontconfigMatches(found);
        AddKnownFiles(found);
        return found;
    }

    private static void AddFontconfigMatches(List<FontFace> found)
    {
        // Fixed arguments only: nothing from outside reaches the command line.
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-s");
        start.ArgumentList.Add("-f");
        // One match per line, path and face index split by a tab, which is what the parsing loop
        // below relies on.
        start.ArgumentList.Add("%{file}\t%{index}\n");
        start.ArgumentList.Add("sans-serif:lang=zh-cn");

        string output;
        try
        {
            using var process = Process.Start(start);
            if (process is null) return;
            // Both pipes are drained while the process runs; if one filled up unread, fc-match
            // would block on writing and never exit before the timeout.
            var reading = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(FontconfigTimeoutMs))
            {
                process.Kill();
                return;
            }
            output = reading.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return; // no fontconfig on this machine: the folder scan still runs
        }

        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (found.Count >= MaxFontconfigMatches) break;
            int tab = line.IndexOf('\t');
            string path = tab < 0 ? line : line[..tab];
            int index = 0;
            // Only the low 16 bits select the face: 131073 (0x20001) becomes 1. A missing or
            // unparsable index leaves 0.
            if (tab >= 0 && int.TryParse(line.AsSpan(tab + 1), out int parsed)) index = parsed & 0xFFFF; // high bits: variable-font instance
            if (IsTrueTypeFile(path)) Add(found, new FontFace(path, index));
        }
    }

    private static void AddKnownFiles(List<FontFace> found)
    {
        foreach (var folder in FontFolders)
        {
            if (!Directory.Exists(folder)) continue;
            IEnumerable<string> files;
            try
            {
                // The enumeration is lazy, so folder errors can surface during the loop, which is
                // why the loop sits inside the try.
                files = Directory.EnumerateFiles(folder, "*.tt?", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true });
                foreach (var file in files)
                {
                    string name = Path.GetFileName(file);
                    foreach (var known in KnownFiles)
                        if (string.Equals(name, known, StringComparison.OrdinalIgnoreCase)) Add(found, new FontFace(file, 0));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder only removes candidates.
            }
        }
    }

    private static bool IsTrueTypeFile(string path)
        => path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);

    private static void Add(List<FontFace> found, FontFace face)
    {
        // FontFace compares by path and index, so two faces of one collection both stay, while a
        // file already listed with index 0 is not repeated.
        if (!found.Contains(face)) found.Add(face);
    }
}
