using System.Globalization;
using System.Text;
using Strata.Platform;

namespace Strata.Desktop;

/// <summary>
/// Every frame's time and what the 3D pass drew, kept in memory and written as one text file
/// when the window closes (--frame-log), so a benchmark can cut out the frames it measures.
/// </summary>
public sealed class FrameLog
{
    public const string Header = "frame ms draws triangles shadow-triangles";

    readonly record struct Row(float Milliseconds, int Draws, int Triangles, int ShadowTriangles);

    readonly List<Row> rows;

    public FrameLog(int? expectedFrames) => rows = new List<Row>(expectedFrames ?? 4096);

    public void Add(float seconds, RenderStats stats) =>
        rows.Add(new Row(seconds * 1000f, stats.DrawCalls, stats.Triangles, stats.ShadowTriangles));

    /// <summary>Writes "frame ms draws triangles shadow-triangles" lines; false (with one line on stderr) when the file cannot be written.</summary>
    public bool Write(string path)
    {
        var text = new StringBuilder(Header).Append('\n');
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            text.Append(CultureInfo.InvariantCulture, $"{i + 1} {r.Milliseconds:0.000} {r.Draws} {r.Triangles} {r.ShadowTriangles}\n");
        }
        try
        {
            File.WriteAllText(path, text.ToString());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Strata: cannot write the frame log {path}: {e.Message}");
            return false;
        }
    }
}
