using System.Globalization;
using System.Xml;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// The localisation manager, one for the whole run: it loads the language file of the saved
/// "language_selected" and answers look-ups by English text. The interface shows its table
/// (every text and label is translated as it is drawn); a component that writes a label
/// itself may ask <see cref="GetText"/>. A file that cannot be read, is not well formed, or
/// lists a language number other than its own place, and a number outside the list, leave
/// every text in English with one log line. Designer fields: languageFiles (paths under the
/// content folder, the index is the language number; an empty entry is English as written).
/// </summary>
public class Language_Changer_Manager : Component
{
    /// <summary>The language the game reads right to left and shapes.</summary>
    public const int Arabic = 5;

    public string[] languageFiles = [];
    public static bool objCreated { get => LaunchState.Current.lang_objCreated; set => LaunchState.Current.lang_objCreated = value; }
    [Transient] public int Current_Language_Number;
    [Transient] public Dictionary<int, string> lang_dictionary = new();
    [Transient] public Dictionary<string, string> key_text_dictionary = new();
    public static Language_Changer_Manager? instance { get => LaunchState.Current.lang_instance; set => LaunchState.Current.lang_instance = value; }

    /// <summary>The manager in use, or null when none has been made (or it is gone).</summary>
    public static Language_Changer_Manager? Instance => instance is { IsAlive: true } m ? m : null;

    protected override void Awake()
    {
        if (objCreated && Instance != null)
        {
            // The first manager stays; a later scene's copy goes.
            Destroy(GameObject);
            return;
        }
        instance = this;
        World.DontDestroyOnLoad(GameObject);
        objCreated = true;
        load_language();
    }

    public void language_has_been_changed() => load_language();

    /// <summary>The translation of <paramref name="key"/> in the saved language, shaped for display in Arabic; the key itself when there is none.</summary>
    public string GetText(string key)
    {
        Current_Language_Number = Prefs.GetInt("language_selected", 0);
        if (lang_dictionary.ContainsKey(Current_Language_Number) && key_text_dictionary.TryGetValue(key, out var text))
            return Current_Language_Number == Arabic ? ArabicShaper.Shape(text) : text;
        return key;
    }

    void load_language()
    {
        Current_Language_Number = Prefs.GetInt("language_selected", 0);
        lang_dictionary.Clear();
        key_text_dictionary.Clear();
        var shown = UiLanguage.Of(World);
        shown.Clear();
        int n = Current_Language_Number;
        if (n < 0 || n >= languageFiles.Length)
        {
            GameLog.Error($"language {n} is not in the list of {languageFiles.Length}; the texts stay in English");
            return;
        }
        var file = languageFiles[n];
        if (string.IsNullOrEmpty(file)) return;
        var read = Read(file, n);
        if (read == null) return;
        lang_dictionary[n] = read.Value.name;
        foreach (var (k, v) in read.Value.entries) key_text_dictionary[k] = v;
        shown.Use(key_text_dictionary, n == Arabic);
    }

    static readonly XmlReaderSettings safe = new()
    {
        // A language file is plain data: no document type, no entities from outside, nothing fetched.
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    /// <summary>The file's language name and entries, or null (with one log line) when it cannot be used.</summary>
    (string name, Dictionary<string, string> entries)? Read(string file, int number)
    {
        try
        {
            var path = ContentLibrary.For(World).Assets.ResolvePath(file);
            if (!File.Exists(path)) { GameLog.Error($"{file}: language file not found; the texts stay in English"); return null; }
            var doc = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(path, safe)) doc.Load(reader);
            var root = doc.DocumentElement;
            if (root == null || root.Name != "Language")
            {
                GameLog.Error($"{file}: the root element is not <Language>; the texts stay in English");
                return null;
            }
            if (!int.TryParse(root.GetAttribute("ID"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || id != number)
            {
                GameLog.Error($"{file}: its ID '{root.GetAttribute("ID")}' is not its number {number} in the list; the texts stay in English");
                return null;
            }
            var entries = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (XmlNode node in root.ChildNodes)
            {
                // An entry without a key has nothing to be found by; a repeated key keeps its last text.
                if (node is not XmlElement e || !e.HasAttribute("key")) continue;
                entries[e.GetAttribute("key")] = e.InnerText;
            }
            return (root.GetAttribute("LANG"), entries);
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException or ContentException)
        {
            GameLog.Error($"{file}: not a readable language file ({e.Message}); the texts stay in English");
            return null;
        }
    }
}
