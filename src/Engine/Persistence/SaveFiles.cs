using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Linq;

namespace Korvath.Engine.Persistence;

/// <summary>
/// Keyed save files under the persistent folder. A file is one JSON object
/// <c>{ "key": { "type": "&lt;type name&gt;", "value": &lt;value&gt; } }</c>, optionally AES-encrypted
/// (<see cref="SaveSettings"/>). Every write replaces the whole file atomically, so an interrupted save
/// leaves the previous file intact. Parsed documents are cached per file. Safe to call from any thread.
/// </summary>
/// <remarks>
/// Values are written by Newtonsoft.Json with the engine's own settings, never
/// <see cref="JsonConvert.DefaultSettings"/>: public and [SerializeField] fields minus [NonSerialized],
/// names as declared unless [JsonProperty], no properties; enums (and enum dictionary keys) by name,
/// read by name or number; DateTime in ISO 8601 keeping its kind; type names on polymorphic members,
/// admitted only for the game's own types. File names are relative to the persistent folder; a name
/// that is rooted or climbs out with ".." is refused with <see cref="ArgumentException"/>.
/// </remarks>
public static partial class SaveFiles
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, CachedDocument> Cache = new(StringComparer.Ordinal);

    // Files holding a value that parsed but did not fit its type (a number out of range, NaN, a wrong field
    // type): the loader fell back to a default, so the next write of the file would replace the player's record
    // with it. A copy is kept aside before that write.
    private static readonly HashSet<string> Unfit = new(StringComparer.Ordinal);
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(CreateSettings());

    /// <summary>Save files larger than this (bytes) are not read; they count as broken.</summary>
    internal const int MaxFileBytes = StoredFile.DefaultMaxBytes;

    private static readonly SaveSettings PlainSettings = new(SaveEncryption.None);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, rewriting the file atomically.</summary>
    /// <remarks>
    /// A file whose content cannot be used with these settings (corrupt, or encrypted differently) is not
    /// overwritten: it is kept aside as "&lt;file&gt;.corrupt-&lt;UTC stamp&gt;" with a warning, and a fresh
    /// file is started. A file that cannot be read at all just now (permissions, a lock, a folder in its
    /// place) is left as it is and nothing is written: the call throws <see cref="SaveFileException"/> with
    /// <see cref="SaveFileException.Unreadable"/> set. A file from which a value was loaded that did not fit
    /// its type is copied aside before it is replaced. Serialisation happens before anything touches the
    /// disk, so a value that fails to serialise leaves the file as it was (the exception is thrown as
    /// <see cref="SaveFileException"/>). Disk failures (full disk, no permission) surface as
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>, again with the previous file intact.
    /// </remarks>
    public static void Save<T>(string key, T value, string file, SaveSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        SaveSettings? asked = settings;
        settings ??= SaveSettings.Default;
        string path = PersistencePaths.Resolve(file);

        JObject entry;
        try
        {
            var envelope = new JObject
            {
                ["type"] = TypeName(value?.GetType() ?? typeof(T)),
                ["value"] = value is null ? JValue.CreateNull() : ToToken(value, typeof(T)),
            };
            entry = envelope;
        }
        catch (JsonException e)
        {
            throw new SaveFileException("SaveFiles: could not serialise '" + key + "' for '" + file + "'.", file, e);
        }

        lock (Gate)
        {
            JObject document;
            try
            {
                document = (JObject)(Read(path, file, asked)?.DeepClone() ?? new JObject());
            }
            catch (SaveFileException e) when (!e.Unreadable)
            {
                KeepAside(path, file, e);
                document = new JObject();
            }
            document[key] = entry;
            Write(path, document, settings);
        }
    }

    /// <summary>Reads the value stored under <paramref name="key"/>.</summary>
    /// <exception cref="SaveFileException">The file is missing or unreadable, the key is missing, or the value does not fit <typeparamref name="T"/>.</exception>
    public static T Load<T>(string key, string file, SaveSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        string path = PersistencePaths.Resolve(file);
        lock (Gate)
        {
            JObject document = Read(path, file, settings)
                ?? throw new SaveFileException("SaveFiles: '" + file + "' does not exist.", file);
            if (document[key] is not JObject item || !item.ContainsKey("value"))
                throw new SaveFileException("SaveFiles: '" + file + "' has no key '" + key + "'.", file);
            return FromToken<T>(item["value"]!, key, file, path);
        }
    }

    /// <summary>
    /// Reads the value under <paramref name="key"/>, or <paramref name="defaultValue"/> when the file or
    /// key is missing. An unreadable file or a value of the wrong shape is logged and also gives the
    /// default; the file itself is left untouched so the player's data can still be recovered.
    /// </summary>
    public static T Load<T>(string key, string file, T defaultValue, SaveSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        string path = PersistencePaths.Resolve(file);
        lock (Gate)
        {
            try
            {
                JObject? document = Read(path, file, settings);
                if (document?[key] is not JObject item || !item.ContainsKey("value"))
                    return defaultValue;
                return FromToken<T>(item["value"]!, key, file, path);
            }
            catch (SaveFileException e)
            {
                Log.Warning(e.Message + " Using the default value." + (e.InnerException is null ? "" : " (" + e.InnerException.Message + ")"));
                return defaultValue;
            }
        }
    }

    /// <summary>Whether <paramref name="file"/> holds <paramref name="key"/>; false when the file is missing.</summary>
    /// <exception cref="SaveFileException">The file exists but cannot be read with these settings (corrupt or encrypted differently).</exception>
    public static bool KeyExists(string key, string file, SaveSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        string path = PersistencePaths.Resolve(file);
        lock (Gate)
            return Read(path, file, settings)?.ContainsKey(key) == true;
    }

    /// <summary>Removes <paramref name="key"/> from <paramref name="file"/>; nothing happens if either is missing.</summary>
    /// <exception cref="SaveFileException">The file exists but cannot be read with these settings.</exception>
    public static void DeleteKey(string key, string file, SaveSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        SaveSettings? asked = settings;
        settings ??= SaveSettings.Default;
        string path = PersistencePaths.Resolve(file);
        lock (Gate)
        {
            JObject? document = Read(path, file, asked);
            if (document is null || !document.ContainsKey(key))
                return;
            var copy = (JObject)document.DeepClone();
            copy.Remove(key);
            Write(path, copy, settings);
        }
    }

    public static bool FileExists(string file) => File.Exists(PersistencePaths.Resolve(file));

    public static void DeleteFile(string file)
    {
        string path = PersistencePaths.Resolve(file);
        lock (Gate)
        {
            Cache.Remove(path);
            Unfit.Remove(path);
            File.Delete(path);
        }
    }

    /// <summary>Renames a save file, replacing any file already at <paramref name="to"/>.</summary>
    public static void RenameFile(string from, string to)
    {
        string source = PersistencePaths.Resolve(from);
        string target = PersistencePaths.Resolve(to);
        lock (Gate)
        {
            Cache.Remove(source);
            Cache.Remove(target);
            string? folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder))
                StoredFile.CreateFolder(folder);
            File.Move(source, target, overwrite: true);
            if (Unfit.Remove(source))
                Unfit.Add(target);
        }
    }

    /// <summary>
    /// Files directly inside <paramref name="folder"/> (null or "" = the persistent folder itself), as
    /// paths relative to the persistent folder with '/' separators, sorted ordinally; empty when the
    /// folder does not exist. Temporary files of unfinished writes are not listed.
    /// </summary>
    public static string[] GetFiles(string? folder = null)
    {
        string root = PersistencePaths.RequireRoot();
        string dir = PersistencePaths.ResolveFolder(folder);
        if (!Directory.Exists(dir))
            return [];
        string[] found = Directory.GetFiles(dir);
        var result = new List<string>(found.Length);
        for (int i = 0; i < found.Length; i++)
        {
            if (StoredFile.IsTemporary(found[i]))
                continue;
            result.Add(Path.GetRelativePath(root, found[i]).Replace('\\', '/'));
        }
        result.Sort(StringComparer.Ordinal);
        return [.. result];
    }

    /// <summary>The file's text (UTF-8), or null when it does not exist. No decryption.</summary>
    /// <exception cref="IOException">The file is there but cannot be read now, or is too large.</exception>
    public static string? ReadText(string file)
    {
        byte[]? bytes = ReadBytes(file);
        return bytes is null ? null : StoredFile.DecodeText(bytes);
    }

    /// <summary>Replaces the file with <paramref name="text"/> (UTF-8, atomically). No encryption.</summary>
    public static void WriteText(string file, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteBytes(file, Encoding.UTF8.GetBytes(text));
    }

    /// <summary>The file's bytes, or null when it does not exist.</summary>
    /// <exception cref="IOException">The file is there but cannot be read now, or is too large.</exception>
    public static byte[]? ReadBytes(string file)
    {
        string path = PersistencePaths.Resolve(file);
        StoredFileContent content = StoredFile.Read(path, MaxFileBytes);
        return content.Status switch
        {
            StoredFileStatus.Missing => null,
            StoredFileStatus.Read => content.ToArray(),
            _ => throw new IOException("SaveFiles: could not read '" + file + "': " + content.Problem + ".", content.Error),
        };
    }

    /// <summary>Replaces the file with <paramref name="bytes"/> atomically.</summary>
    public static void WriteBytes(string file, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        string path = PersistencePaths.Resolve(file);
        lock (Gate)
        {
            Cache.Remove(path);
            KeepUnfitAside(path, file);
            StoredFile.Write(path, bytes);
        }
    }

    /// <summary>Forgets cached documents and restores plain default settings (between hosts).</summary>
    internal static void ResetForHost()
    {
        lock (Gate)
        {
            Cache.Clear();
            Unfit.Clear();
        }
        SaveSettings.Default = new SaveSettings();
    }

    internal static JsonSerializerSettings CreateSettings() => new()
    {
        ContractResolver = SaveContractResolver.Instance,
        SerializationBinder = SaveSerializationBinder.Instance,
        TypeNameHandling = TypeNameHandling.Auto,
        TypeNameAssemblyFormatHandling = TypeNameAssemblyFormatHandling.Simple,
        // Lists and records created by constructors are replaced, not appended to.
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Include,
        ReferenceLoopHandling = ReferenceLoopHandling.Error,
        DateFormatHandling = DateFormatHandling.IsoDateFormat,
        DateTimeZoneHandling = DateTimeZoneHandling.RoundtripKind,
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        FloatFormatHandling = FloatFormatHandling.String,
        Culture = CultureInfo.InvariantCulture,
        Formatting = Formatting.None,
        MaxDepth = 128,
        Converters = { new StringEnumConverter { AllowIntegerValues = true } },
    };

    private static string TypeName(Type type) => type.FullName ?? type.Name;

    private static JToken ToToken(object value, Type declared)
    {
        // Serialising with the declared type lets TypeNameHandling.Auto put "$type" on the root when
        // the runtime type differs (a value saved as an interface or base class). The text is parsed
        // back with date parsing off so dates and strings stay exactly as the serialiser wrote them.
        var sb = new StringBuilder(256);
        using (var text = new StringWriter(sb, CultureInfo.InvariantCulture))
        using (var writer = new JsonTextWriter(text))
            Serializer.Serialize(writer, value, declared);
        using var reader = new JsonTextReader(new StringReader(sb.ToString())) { DateParseHandling = DateParseHandling.None, MaxDepth = 128 };
        return JToken.ReadFrom(reader);
    }

    private static T FromToken<T>(JToken token, string key, string file, string path)
    {
        try
        {
            using var reader = token.CreateReader();
            return Serializer.Deserialize<T>(reader)!;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            Unfit.Add(path);
            throw new SaveFileException("SaveFiles: the value of '" + key + "' in '" + file + "' is not a " + typeof(T).Name + ".", file, e);
        }
    }

    /// <summary>The parsed document, from the cache when the file is unchanged; null when the file is missing.</summary>
    /// <exception cref="SaveFileException">The file cannot be read now (<see cref="SaveFileException.Unreadable"/>) or its content cannot be used.</exception>
    /// <param name="asked">The caller's settings; null for the default settings, under which a plain document
    /// written before the default was switched to encryption is still read (its next save encrypts it).</param>
    private static JObject? Read(string path, string file, SaveSettings? asked)
    {
        SaveSettings settings = asked ?? SaveSettings.Default;
        var info = new FileInfo(path);
        if (info.Exists
            && Cache.TryGetValue(path, out CachedDocument cached)
            && cached.Length == info.Length
            && cached.WriteTimeUtc == info.LastWriteTimeUtc
            && cached.Settings.SameStorageAs(settings))
            return cached.Document;

        StoredFileContent content = StoredFile.Read(path, MaxFileBytes);
        switch (content.Status)
        {
            case StoredFileStatus.Missing:
                Cache.Remove(path);
                return null;
            case StoredFileStatus.Unreadable:
                Cache.Remove(path);
                throw new SaveFileException("SaveFiles: could not read '" + file + "' (" + content.Problem + "); it is left as it is.", file, content.Error, unreadable: true);
            case StoredFileStatus.TooLarge:
                Cache.Remove(path);
                throw new SaveFileException("SaveFiles: '" + file + "' cannot be used: " + content.Problem + ".", file);
        }

        JObject document = Parse(content.RawBytes, file, settings, acceptPlain: asked is null, out bool wasPlain);
        // A plain document read under encrypted defaults is cached as what it is, so explicit AES reads still refuse it.
        Cache[path] = new CachedDocument(document, wasPlain ? PlainSettings : settings, info.Length, info.LastWriteTimeUtc);
        return document;
    }

    private static JObject Parse(byte[] bytes, string file, SaveSettings settings, bool acceptPlain, out bool wasPlain)
    {
        wasPlain = false;
        try
        {
            if (settings.Encryption == SaveEncryption.Aes)
            {
                byte[] plain;
                try
                {
                    plain = SaveCrypto.Decrypt(bytes, settings.Password);
                }
                catch (CryptographicException) when (acceptPlain && TryParsePlain(bytes, out JObject? legacy))
                {
                    // A store saved before encryption was switched on: read it as it is; its next save encrypts it.
                    wasPlain = true;
                    return legacy!;
                }
                return ParseDocument(plain, file);
            }
            return ParseDocument(bytes, file);
        }
        catch (Exception e) when (e is JsonException or CryptographicException or DecoderFallbackException or InvalidCastException)
        {
            string hint = settings.Encryption == SaveEncryption.Aes ? " (wrong password, or not encrypted?)" : " (encrypted, or damaged?)";
            throw new SaveFileException("SaveFiles: '" + file + "' cannot be read" + hint + ".", file, e);
        }
    }

    private static JObject ParseDocument(byte[] plain, string file)
    {
        string text = StrictUtf8.GetString(plain);
        using var reader = new JsonTextReader(new StringReader(text))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            MaxDepth = 128,
        };
        if (JToken.ReadFrom(reader) is not JObject document || reader.Read())
            throw new SaveFileException("SaveFiles: '" + file + "' is not a save document.", file);
        return document;
    }

    /// <summary>Whether the bytes are a plain save document: a JSON object of keyed entries.</summary>
    private static bool TryParsePlain(byte[] bytes, out JObject? document)
    {
        document = null;
        if (bytes.Length == 0 || bytes[0] != (byte)'{')
            return false;
        try
        {
            document = ParseDocument(bytes, "");
            foreach (var property in document.Properties())
            {
                if (property.Value is not JObject entry || !entry.ContainsKey("value"))
                {
                    document = null;
                    return false;
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidCastException)
        {
            document = null;
            return false;
        }
    }

    private static void Write(string path, JObject document, SaveSettings settings)
    {
        byte[] plain = Encoding.UTF8.GetBytes(document.ToString(Formatting.None));
        byte[] bytes = settings.Encryption == SaveEncryption.Aes ? SaveCrypto.Encrypt(plain, settings.Password) : plain;
        Cache.Remove(path);
        KeepUnfitAside(path, RelativeName(path));
        StoredFile.Write(path, bytes);
        var info = new FileInfo(path);
        Cache[path] = new CachedDocument(document, settings, info.Length, info.LastWriteTimeUtc);
    }

    /// <summary>Moves a file whose content cannot be used aside; throws (and nothing is written) when it cannot be moved.</summary>
    private static void KeepAside(string path, string file, SaveFileException reason)
    {
        Cache.Remove(path);
        Unfit.Remove(path);
        string aside = StoredFile.KeepAside(path);
        Log.Warning(reason.Message + " Starting a new file; the old one is kept as '" + Path.GetFileName(aside) + "'.");
    }

    /// <summary>Before a file that held an unfit value is replaced, a copy of it is kept aside; throws when it cannot be.</summary>
    private static void KeepUnfitAside(string path, string file)
    {
        if (!Unfit.Contains(path))
            return;
        if (File.Exists(path))
        {
            string aside = StoredFile.CopyAside(path);
            Log.Warning("SaveFiles: '" + file + "' held a value that did not fit and is about to be replaced; a copy is kept as '" + Path.GetFileName(aside) + "'.");
        }
        Unfit.Remove(path);
    }

    private static string RelativeName(string path)
    {
        string root = PersistencePaths.Root;
        return string.IsNullOrEmpty(root) ? path : Path.GetRelativePath(root, path).Replace('\\', '/');
    }

    private readonly record struct CachedDocument(JObject Document, SaveSettings Settings, long Length, DateTime WriteTimeUtc);
}
