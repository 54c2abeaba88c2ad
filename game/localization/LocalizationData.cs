using System.Text;
using Engine;

/// <summary>
/// The translation tables: a key file and one translation file per language, named by its code ("de-DE").
/// Both are two-column CSV texts whose rows pair up by line number.
/// </summary>
public class LocalizationData
{
    public TextAsset? keys;
    public List<TextAsset> csvFiles = new();

    /// <summary>The shipped tables: keys.csv and the language files beside it in assets/localization.</summary>
    public static LocalizationData loadFolder(string? folder = null)
    {
        folder ??= Assets.PathOf("localization");
        var data = new LocalizationData();
        if (!Directory.Exists(folder))
        {
            Log.Error($"[LocalizationData::loadFolder] No translation folder at '{folder}'; texts show their keys");
            return data;
        }
        data.keys = TextAsset.load(Path.Combine(folder, "keys.csv"));
        foreach (var file in Directory.GetFiles(folder, "*.csv").OrderBy(f => f, StringComparer.Ordinal))
        {
            if (Path.GetFileName(file) == "keys.csv") continue;
            if (TextAsset.load(file) is { } t) data.csvFiles.Add(t);
        }
        return data;
    }

    public bool hasFile(string name) => getFile(name) is not null;

    public TextAsset? getFile(string name) => csvFiles.FirstOrDefault(f => f.name == name);

    /// <summary>
    /// The key → text map for the language, from the best file for it; success is false (and the map empty)
    /// when there is no file for the language.
    /// </summary>
    public Dictionary<string, string> loadDictionary(string languageCode, out bool success)
    {
        var dict = new Dictionary<string, string>();
        var file = bestFile(languageCode);
        success = file is not null;
        if (file is null) return dict;
        string fileName = file.name + ".csv";
        var keyRows = loadRows(keys?.text ?? "", "keys.csv");
        var valueRows = loadRows(file.text, fileName);
        if (keyRows.Count != valueRows.Count)
            Log.Warning("[Localization::loadDictionary] Possible Localization Error: key count does not match value count, fileName: " + languageCode);
        int n = Math.Min(keyRows.Count, valueRows.Count);
        int pairs = 0, misplaced = 0, firstMisplaced = 0;
        for (int i = 0; i < n; i++)
        {
            // a bad row on either side leaves its key untranslated; the rows after it still pair by line
            if (keyRows[i].text is not { } key || valueRows[i].text is not { } value) continue;
            // both files number their rows in the first field: a row that is not the key's own (a line lost
            // or added above it) would put another text in its place, so its key stays untranslated
            if (keyRows[i].id != valueRows[i].id)
            {
                if (misplaced++ == 0) firstMisplaced = i;
                continue;
            }
            dict[key] = value;
            pairs++;
        }
        if (misplaced > 0)
            Log.Error($"[Localization::loadDictionary] {fileName}: {misplaced} rows are not on the line of their key (from line {firstMisplaced + 1}: row '{valueRows[firstMisplaced].id}' where '{keyRows[firstMisplaced].id}' of keys.csv belongs); their keys stay untranslated");
        Log.Info("[Localization::loadDictionary] Localization success, loaded item count: " + pairs);
        success = true;
        return dict;
    }

    /// <summary>
    /// The text of the file named exactly by the code, else of the last file of the same language
    /// (the part before "-"); success false with an empty text when neither exists.
    /// </summary>
    public string readBestCSV(string languageCode, out bool success)
    {
        var file = bestFile(languageCode);
        success = file is not null;
        return file?.text ?? "";
    }

    private TextAsset? bestFile(string languageCode)
    {
        int dash = languageCode.IndexOf('-');
        string prefix = dash >= 0 ? languageCode[..dash] : languageCode;
        TextAsset? candidate = null;
        foreach (var file in csvFiles)
        {
            if (file.name == languageCode) return file;
            int d = file.name.IndexOf('-');
            string filePrefix = d >= 0 ? file.name[..d] : file.name;
            if (filePrefix == prefix) candidate = file;
        }
        return candidate;
    }

    /// <summary>
    /// The second field of every row, in line order. Fields are separated by commas; a field in double
    /// quotes may hold commas and doubled quotes. A row without exactly two fields is reported with its line
    /// number and gives null (its key stays untranslated). The empty line after a final line feed is no row.
    /// </summary>
    public static List<string?> loadCSV(string text, string? fileName = null) => loadRows(text, fileName).Select(r => r.text).ToList();

    /// <summary>Every row's first field (its number) and second field, both null for a bad row.</summary>
    private static List<(string? id, string? text)> loadRows(string text, string? fileName)
    {
        var rows = new List<(string?, string?)>();
        var lines = text.Split('\n');
        int count = lines.Length;
        if (count > 0 && lines[^1].Replace("\r", "").Length == 0) count--;
        for (int i = 0; i < count; i++)
        {
            var fields = splitRow(lines[i].Replace("\r", ""));
            if (fields is { Count: 2 })
            {
                rows.Add((fields[0], fields[1]));
                continue;
            }
            Log.Error($"[Localization::loadCSV] Possible Load CSV ERROR, each row must contain 2 values ({(fileName is null ? "" : fileName + ", ")}line {i + 1})");
            rows.Add((null, null));
        }
        return rows;
    }

    /// <summary>The fields of one row, or null when a quote is left open.</summary>
    private static List<string>? splitRow(string line)
    {
        var fields = new List<string>();
        var field = new StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                if (c != '"') field.Append(c);
                else if (i + 1 < line.Length && line[i + 1] == '"') { field.Append('"'); i++; }
                else quoted = false;
            }
            else if (c == '"' && field.Length == 0) quoted = true;
            else if (c == ',') { fields.Add(field.ToString()); field.Clear(); }
            else field.Append(c);
        }
        if (quoted) return null;
        fields.Add(field.ToString());
        return fields;
    }
}
