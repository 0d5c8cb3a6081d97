using System.Globalization;

namespace Tumbledown.StoreWriter;

/// <summary>The text written in round <c>i</c>; the test that kills the writer checks against the same.</summary>
public static class StoreWriterValues
{
    public static string Text(int i) => "金币-" + i.ToString(CultureInfo.InvariantCulture) + "-ü";
}
