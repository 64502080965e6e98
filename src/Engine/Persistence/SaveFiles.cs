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

    // Documents made ready by a warm-up for files that do not exist yet: the first save takes one over instead of
    // making it, and reads of the still missing file are answered from it.
    private static readonly Dictionary<string, CachedDocument> Prepared = new(StringComparer.Ordinal);

    // Files holding a value that parsed but did not fit its type (a number out of range, NaN, a wrong field
    // type): the loader fell back to a default, so the next write of the file would replace the player's record
    // with it. A copy is kept aside before that write.
    private static readonly HashSet<string> Unfit = new(StringComparer.Ordinal);
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(CreateSettings());

    /// <summary>Save files larger than this (bytes) are not read; they count as broken.</summary>
    internal const int MaxFileBytes = StoredFile.DefaultMaxBytes;

    private static readonly SaveSettings PlainSettings = new(SaveEncryption.None);

    // Reused by every save (under the gate): the entry being serialised and the document being put together.
    private static readonly StringBuilder EntryBuilder = new(1024);
    private static readonly StringWriter EntryWriter = new(EntryBuilder, CultureInfo.InvariantCulture);
    private static readonly StringBuilder DocumentBuilder = new(4096);
    // The document's bytes and, for encrypted saves, its sealed form, kept here rather than rented from the shared
    // pool: a collection under memory pressure empties the pool, and the next save would make the arrays again.
    private static byte[] _documentBytes = [];
    private static byte[] _sealedBytes = [];
    private static EntryJsonWriter? _entryJson;
    private static readonly Dictionary<string, string> ResolvedPaths = new(StringComparer.Ordinal);
    private static string? _resolvedRoot;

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
    public static void Save<T>(string key, T value, string file, SaveSettings? settings = null) =>
        Store(key, value, file, settings, background: false, failed: null);

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/> as <see cref="Save{T}"/> does, but the disk write
    /// happens on the save writer's thread: the calling thread only serialises (into reused buffers, nothing made per
    /// save once the file was warmed up). Reads through this class see the value at once; the file is on disk after
    /// <see cref="Flush"/> (the quit sequence and the full reset flush). Saves of one file reach the disk in the order
    /// they were made. Failures that happen before the disk (the value does not serialise, the file cannot be read
    /// now) are thrown here as by <see cref="Save{T}"/>; a failed write is handed to <paramref name="failed"/> on the
    /// game's thread at the next frame or flush (logged as a warning when null), and the document stays cached so
    /// that the next save of the file writes it again.
    /// </summary>
    public static void SaveInBackground<T>(string key, T value, string file, Action<Exception>? failed = null, SaveSettings? settings = null) =>
        Store(key, value, file, settings, background: true, failed);

    /// <summary>
    /// Waits until every background save is on disk, then reports the writes that failed (on the calling thread).
    /// Anything that reads a save file past this class, or removes the save folder, flushes first.
    /// </summary>
    public static void Flush()
    {
        SaveWriter.Drain(null);
        SaveWriter.ReportFailures();
    }

    /// <summary>Hands failed background writes to their owners; the engine calls it once a frame.</summary>
    internal static void ReportWriteFailures() => SaveWriter.ReportFrameFailures();

    private static void Store<T>(string key, T value, string file, SaveSettings? settings, bool background, Action<Exception>? failed)
    {
        ArgumentNullException.ThrowIfNull(key);
        SaveSettings? asked = settings;
        settings ??= SaveSettings.Default;

        lock (Gate)
        {
            string path = ResolveCached(file);
            try
            {
                SerializeEntry(value);
            }
            catch (JsonException e)
            {
                throw new SaveFileException("SaveFiles: could not serialise '" + key + "' for '" + file + "'.", file, e);
            }

            CachedDocument? document;
            try
            {
                document = Read(path, file, asked);
            }
            catch (SaveFileException e) when (!e.Unreadable)
            {
                KeepAside(path, file, e);
                document = null;
            }
            try
            {
                WriteEntry(path, document, key, EntryBuilder, settings, background, failed);
            }
            finally
            {
                if (EntryBuilder.Capacity > 64 * 1024)
                    EntryBuilder.Capacity = 1024; // one huge record does not pin its buffer for the rest of the session
            }
        }
    }

    /// <summary>
    /// Runs the writer over <paramref name="value"/> without touching the disk, so that the first real save of its type
    /// (a store's first write, often during play) does not pay for learning the type. Loaders call it with the value
    /// they will save; a value that cannot be written is left for the real save to report. With <paramref name="file"/>,
    /// the file's path and the write's buffer are made ready too; when the file does not exist yet, its folder and its
    /// first document (with <paramref name="key"/>, the entry the first save adds) are made as well. Nothing is written.
    /// </summary>
    public static void WarmUp<T>(T value, string? file = null, string? key = null)
    {
        lock (Gate)
        {
            try
            {
                SerializeEntry(value);
                PlainValue<T>.WarmUp?.Invoke();
                if (file is not null)
                {
                    string path = ResolveCached(file);
                    StoredFile.Prepare(path);
                    // Room for the document's bytes: the first save of this size would make the array otherwise.
                    long heldLength = Cache.TryGetValue(path, out CachedDocument? held) ? Math.Max(held.Length, 0) : 0;
                    ByteRoom(ref _documentBytes, (int)Math.Min(MaxFileBytes, heldLength + Encoding.UTF8.GetMaxByteCount(EntryBuilder.Length + file.Length + (key?.Length ?? 0) + 64)));
                    PrepareFirstDocument(path, file, key, EntryBuilder.Length);
                    // A background save copies the document into the file's own buffers: made now, with room to grow.
                    long existing = 0;
                    if (Cache.TryGetValue(path, out CachedDocument? known))
                    {
                        existing = Math.Max(known.Length, 0);
                        known.PrepareSaves();
                    }
                    SaveWriter.Prepare(path, (int)Math.Min(MaxFileBytes, existing + Encoding.UTF8.GetMaxByteCount(EntryBuilder.Length + (key?.Length ?? 0) + 64)));
                }
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or SaveFileException or IOException or UnauthorizedAccessException)
            {
                // Only a head start: the real save reports what is wrong.
            }
            finally
            {
                EntryBuilder.Clear();
            }
        }
    }

    /// <summary>For a file that does not exist yet: its folder, a place in the cache and the document its first save makes.</summary>
    private static void PrepareFirstDocument(string path, string file, string? key, int entryLength)
    {
        if (Read(path, file, null) is not null)
            return;
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            StoredFile.CreateFolder(folder);
        Cache.EnsureCapacity(Cache.Count + 1);
        if (!Prepared.TryGetValue(path, out CachedDocument? document))
        {
            document = new CachedDocument(new JObject(), SaveSettings.Default, new FileInfo(path));
            // The file's name, which the first look at its length once it exists makes otherwise.
            _ = document.Info.Name;
            Prepared[path] = document;
        }
        if (key is not null)
            document.PrepareFirst(key, entryLength);
    }

    /// <summary>Reads the value stored under <paramref name="key"/>.</summary>
    /// <exception cref="SaveFileException">The file is missing or unreadable, the key is missing, or the value does not fit <typeparamref name="T"/>.</exception>
    public static T Load<T>(string key, string file, SaveSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        string path = PersistencePaths.Resolve(file);
        lock (Gate)
        {
            CachedDocument document = Read(path, file, settings)
                ?? throw new SaveFileException("SaveFiles: '" + file + "' does not exist.", file);
            if (document.Entry(key) is not JObject item || !item.ContainsKey("value"))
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
                CachedDocument? document = Read(path, file, settings);
                if (document?.Entry(key) is not JObject item || !item.ContainsKey("value"))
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
            return Read(path, file, settings)?.Document.ContainsKey(key) == true;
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
            CachedDocument? document = Read(path, file, asked);
            if (document is null || !document.Document.ContainsKey(key))
                return;
            var copy = (JObject)document.Current().DeepClone();
            copy.Remove(key);
            Write(path, copy, settings);
        }
    }

    public static bool FileExists(string file)
    {
        string path = PersistencePaths.Resolve(file);
        SaveWriter.Drain(path);
        return File.Exists(path);
    }

    public static void DeleteFile(string file)
    {
        string path = PersistencePaths.Resolve(file);
        lock (Gate)
        {
            SaveWriter.Drain(path);
            Cache.Remove(path);
            Prepared.Remove(path);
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
            SaveWriter.Drain(source);
            SaveWriter.Drain(target);
            Cache.Remove(source);
            Cache.Remove(target);
            Prepared.Remove(source);
            Prepared.Remove(target);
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
        SaveWriter.Drain(null);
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
        SaveWriter.Drain(path);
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
            SaveWriter.Drain(path);
            Cache.Remove(path);
            Prepared.Remove(path);
            KeepUnfitAside(path, file);
            StoredFile.Write(path, bytes);
        }
    }

    /// <summary>
    /// Loads the code encrypted saves run on (the platform's cipher and key derivation) so the first encrypted save
    /// does not pay for it, and derives the key of <paramref name="password"/> when one is given (thousands of hash
    /// rounds, kept for the process): start-ups call it on a worker. Thread-safe; nothing is read or written.
    /// </summary>
    public static void WarmUpEncryption(string? password = null) => SaveCrypto.WarmUp(password);

    /// <summary>
    /// Before the save folder is cleared: waits for the background saves and forgets every cached document, so
    /// neither a late write nor a document a failed write left ahead of the disk brings old data back.
    /// </summary>
    internal static void ForgetAll()
    {
        Flush();
        lock (Gate)
        {
            SaveWriter.Drain(null);
            Cache.Clear();
            Prepared.Clear();
            Unfit.Clear();
        }
    }

    /// <summary>Forgets cached documents and restores plain default settings (between hosts).</summary>
    internal static void ResetForHost()
    {
        Flush();
        lock (Gate)
        {
            SaveWriter.Forget();
            Cache.Clear();
            Prepared.Clear();
            Unfit.Clear();
            ResolvedPaths.Clear();
            _resolvedRoot = null;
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

    // The runtime makes a generic type's full name anew whenever its weakly held type cache was collected (a
    // table's name is several hundred characters), so the names written into entries are kept here.
    private static readonly Dictionary<Type, string> TypeNames = [];

    private static string TypeName(Type type)
    {
        if (TypeNames.TryGetValue(type, out string? name))
            return name;
        name = type.FullName ?? type.Name;
        if (TypeNames.Count < 1024)
            TypeNames[type] = name;
        return name;
    }

    /// <summary>Puts the entry <c>{"type":..,"value":..}</c> of a value, as the document's text holds it, in <see cref="EntryBuilder"/>.</summary>
    private static void SerializeEntry<T>(T value)
    {
        Type declared = typeof(T);
        // Serialising with the declared type lets TypeNameHandling.Auto put "$type" on the root when the runtime
        // type differs (a value saved as an interface or base class). The text goes straight into the file: the
        // parsed entry is made only when the key is read back. A plain struct is its own runtime type (asking
        // the value would box it); a set nullable one is its underlying type.
        Type runtime = PlainValue<T>.IsOwnRuntimeType ? declared : value?.GetType() ?? declared;
        var sb = EntryBuilder.Clear();
        sb.Append("{\"type\":");
        AppendQuoted(sb, TypeName(runtime));
        sb.Append(",\"value\":");
        if (value is null)
        {
            sb.Append("null");
        }
        else if (PlainValue<T>.Write is { } plain && runtime == declared)
        {
            plain(sb, value);
        }
        else
        {
            // One writer for every save: it is back at its start after each complete value. A value that fails half
            // way leaves it mid-document, so it is dropped with the failure.
            var writer = _entryJson ??= new EntryJsonWriter(EntryWriter);
            try
            {
                Serializer.Serialize(writer, value, declared);
                writer.Flush();
            }
            catch
            {
                _entryJson = null;
                throw;
            }
            if (writer.WriteState != WriteState.Start)
                _entryJson = null;
        }
        sb.Append('}');
    }

    private static void AppendQuoted(StringBuilder sb, string text)
    {
        // The escaping of the document writer (JsonConvert's default), without a string per call for plain text.
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c < ' ' || c == '"' || c == '\\' || c == '\u0085' || c == '\u2028' || c == '\u2029')
            {
                sb.Append(JsonConvert.ToString(text));
                return;
            }
        }
        sb.Append('"').Append(text).Append('"');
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
    private static CachedDocument? Read(string path, string file, SaveSettings? asked)
    {
        SaveSettings settings = asked ?? SaveSettings.Default;
        FileInfo info;
        if (Cache.TryGetValue(path, out CachedDocument? cached))
        {
            if (cached.PendingVersion != 0)
            {
                if (SaveWriter.IsWritten(path, cached.PendingVersion, out long writtenLength, out DateTime writtenTime))
                {
                    // On disk now: the file is judged by what the writer left, as after a write of this thread.
                    cached.Length = writtenLength;
                    cached.WriteTimeUtc = writtenTime;
                    cached.PendingVersion = 0;
                }
                else if (cached.Settings.SameStorageAs(settings))
                {
                    // Still on its way to disk (or its write failed and waits for the next save): the cache is the newer.
                    return cached;
                }
            }
            info = cached.Info;
            info.Refresh();
            if (info.Exists
                && cached.Length == info.Length
                && cached.WriteTimeUtc == info.LastWriteTimeUtc
                && cached.Settings.SameStorageAs(settings))
                return cached;
        }
        else if (Prepared.TryGetValue(path, out CachedDocument? prepared))
        {
            info = prepared.Info;
            info.Refresh();
            // Still missing (a folder in its place is left to the read below to report).
            if (!info.Exists && !Directory.Exists(path))
                return null;
            Prepared.Remove(path);
        }
        else
        {
            info = new FileInfo(path);
            _ = info.Exists; // stat before the read, as the cached check does: a later change is noticed
        }

        SaveWriter.Drain(path);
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
        var read = new CachedDocument(document, wasPlain ? PlainSettings : settings, info);
        Cache[path] = read;
        return read;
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
        SaveWriter.Drain(path);
        Cache.Remove(path);
        Prepared.Remove(path);
        KeepUnfitAside(path, null);
        StoredFile.Write(path, bytes);
        Cache[path] = new CachedDocument(document, settings, new FileInfo(path));
    }

    /// <summary>
    /// Writes the document with <paramref name="key"/> set to <paramref name="entry"/> (added at the end when new):
    /// the text is put together from each key's entry text, kept from the previous writes, and goes to disk through
    /// reused buffers. The cached document takes the change only once the file is written.
    /// </summary>
    /// <remarks>
    /// In the <paramref name="background"/> the bytes go to the save writer instead (a file that held an unfit value is
    /// still written here, after its copy is kept aside); the document is then ahead of the disk until the writer
    /// has written it.
    /// </remarks>
    private static void WriteEntry(string path, CachedDocument? document, string key, StringBuilder entry, SaveSettings settings, bool background, Action<Exception>? failed)
    {
        background &= !Unfit.Contains(path);
        // A file that is still missing starts from the document its warm-up made, holding only the entry made ready for this key.
        bool fresh = false;
        if (document is null && Prepared.TryGetValue(path, out document))
        {
            fresh = true;
            document.KeepOnlyPrepared(key);
        }
        var members = document?.Members();
        var chars = DocumentBuilder.Clear();
        chars.Append('{');
        bool found = false;
        if (document is not null)
        {
            for (var p = (JProperty?)document.Document.First; p is not null; p = (JProperty?)p.Next)
            {
                if (chars.Length > 1)
                    chars.Append(',');
                bool isKey = p.Name == key;
                found |= isKey;
                var text = members![p.Name];
                chars.Append(text.Name).Append(':');
                if (isKey)
                    chars.Append(entry);
                else
                    chars.Append(text.Text);
            }
        }
        string? newName = null;
        if (!found)
        {
            if (chars.Length > 1)
                chars.Append(',');
            int start = chars.Length;
            AppendQuoted(chars, key);
            newName = chars.ToString(start, chars.Length - start);
            chars.Append(':').Append(entry);
        }
        chars.Append('}');

        byte[]? sealedBytes = null;
        long version = 0;
        try
        {
            byte[] plain = ByteRoom(ref _documentBytes, Encoding.UTF8.GetMaxByteCount(chars.Length));
            int length = 0;
            foreach (var chunk in chars.GetChunks())
                length += Encoding.UTF8.GetBytes(chunk.Span, plain.AsSpan(length));
            ReadOnlySpan<byte> bytes = plain.AsSpan(0, length);
            if (settings.Encryption == SaveEncryption.Aes)
            {
                sealedBytes = ByteRoom(ref _sealedBytes, SaveCrypto.SealedLength(length));
                bytes = sealedBytes.AsSpan(0, SaveCrypto.EncryptInto(bytes, settings.Password, sealedBytes));
            }
            Cache.Remove(path);
            if (background)
            {
                version = SaveWriter.Put(path, bytes, failed);
            }
            else
            {
                // This write must not be overtaken by an older snapshot still with the writer.
                SaveWriter.Drain(path);
                KeepUnfitAside(path, null);
                StoredFile.Write(path, bytes);
            }
        }
        finally
        {
            if (sealedBytes is not null)
                Array.Clear(sealedBytes);
            // One huge document does not pin its buffers for the rest of the session.
            if (_documentBytes.Length > 1024 * 1024)
                _documentBytes = [];
            if (_sealedBytes.Length > 1024 * 1024)
                _sealedBytes = [];
            if (chars.Capacity > 256 * 1024)
                chars.Capacity = 4096;
        }
        if (fresh)
            Prepared.Remove(path);

        if (document is null)
        {
            document = new CachedDocument(new JObject(), settings, new FileInfo(path));
            members = document.Members();
        }
        else
        {
            document.Settings = settings;
            if (!background)
            {
                document.Info.Refresh();
                document.Length = document.Info.Length;
                document.WriteTimeUtc = document.Info.LastWriteTimeUtc;
            }
        }
        document.PendingVersion = version;
        document.Changed(key, newName, entry);
        Cache[path] = document;
    }

    /// <summary>The buffer, made larger first when it holds fewer than <paramref name="bytes"/>.</summary>
    private static byte[] ByteRoom(ref byte[] buffer, int bytes)
    {
        if (buffer.Length < bytes)
            buffer = new byte[Math.Max(4096, (int)Math.Min(System.Numerics.BitOperations.RoundUpToPowerOf2((uint)bytes), (uint)Array.MaxLength))];
        return buffer;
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
    private static void KeepUnfitAside(string path, string? file)
    {
        if (!Unfit.Contains(path))
            return;
        file ??= RelativeName(path);
        if (File.Exists(path))
        {
            string aside = StoredFile.CopyAside(path);
            Log.Warning("SaveFiles: '" + file + "' held a value that did not fit and is about to be replaced; a copy is kept as '" + Path.GetFileName(aside) + "'.");
        }
        Unfit.Remove(path);
    }

    internal static string RelativeName(string path)
    {
        string root = PersistencePaths.Root;
        return string.IsNullOrEmpty(root) ? path : Path.GetRelativePath(root, path).Replace('\\', '/');
    }

    /// <summary>Resolved paths by file name, for the current persistent folder.</summary>
    private static string ResolveCached(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        string root = PersistencePaths.RequireRoot();
        if (!ReferenceEquals(root, _resolvedRoot))
        {
            ResolvedPaths.Clear();
            _resolvedRoot = root;
        }
        if (!ResolvedPaths.TryGetValue(file, out string? path))
        {
            path = PersistencePaths.Resolve(file);
            // A full table (hundreds of files written in one session) starts over rather than leaving every file
            // written later to resolve its path anew at each save.
            if (ResolvedPaths.Count >= 256)
                ResolvedPaths.Clear();
            ResolvedPaths[file] = path;
        }
        return path;
    }

    /// <summary>
    /// Writes a value's JSON and refuses one nested deeper than a document can be read back with (the reader's
    /// <c>MaxDepth</c> of 128 counts the document and the entry around the value): such a save fails instead of
    /// leaving a file that the next start could only put aside as broken.
    /// </summary>
    private sealed class EntryJsonWriter : JsonTextWriter
    {
        private const int MaxValueDepth = 128 - 2;

        public EntryJsonWriter(TextWriter text)
            : base(text)
        {
            CloseOutput = false;
            AutoCompleteOnClose = false;
        }

        public override void WriteStartObject()
        {
            CheckDepth();
            base.WriteStartObject();
        }

        public override void WriteStartArray()
        {
            CheckDepth();
            base.WriteStartArray();
        }

        public override void WriteStartConstructor(string name)
        {
            CheckDepth();
            base.WriteStartConstructor(name);
        }

        private void CheckDepth()
        {
            if (Top >= MaxValueDepth)
                throw new JsonWriterException("The value is nested deeper than " + MaxValueDepth + " levels.");
        }
    }

    /// <summary>One key of a document as written: its quoted name and its entry's text, rewritten in place by each save.</summary>
    private sealed class MemberText(string name)
    {
        public string Name { get; } = name;

        public StringBuilder Text { get; } = new();
    }

    /// <summary>
    /// A file's parsed document, with the text of each of its entries once the file has been saved to. Entries saved
    /// since the parse are kept as text only and parsed when read.
    /// </summary>
    private sealed class CachedDocument(JObject document, SaveSettings settings, FileInfo info)
    {
        private Dictionary<string, MemberText>? _members;
        private HashSet<string>? _stale;

        public JObject Document { get; } = document;

        public SaveSettings Settings { get; set; } = settings;

        public FileInfo Info { get; } = info;

        public long Length { get; set; } = info.Exists ? info.Length : -1;

        public DateTime WriteTimeUtc { get; set; } = info.LastWriteTimeUtc;

        /// <summary>The background save of this document still on its way to disk (or failed); 0 when the disk has it.</summary>
        public long PendingVersion { get; set; }

        /// <summary>Each key's quoted name and entry text as the document writer writes them, made on the first save.</summary>
        public Dictionary<string, MemberText> Members()
        {
            if (_members is not null)
                return _members;
            _members = new Dictionary<string, MemberText>(StringComparer.Ordinal);
            foreach (var p in Document.Properties())
            {
                var member = new MemberText(JsonConvert.ToString(p.Name));
                string text = p.Value.ToString(Formatting.None);
                member.Text.EnsureCapacity(text.Length + text.Length / 4);
                member.Text.Append(text);
                _members[p.Name] = member;
            }
            return _members;
        }

        private string? _preparedKey;

        /// <summary>For a document read from disk: what its first save makes (the entry texts, the record of changed keys).</summary>
        public void PrepareSaves()
        {
            var members = Members();
            (_stale ??= new HashSet<string>(StringComparer.Ordinal)).EnsureCapacity(members.Count + 1);
        }

        /// <summary>
        /// For a document not written yet: makes the entry of <paramref name="key"/> (its name, a place in the
        /// document, room for its text) so that the first save of the key makes none of it.
        /// </summary>
        public void PrepareFirst(string key, int entryLength)
        {
            if (_preparedKey == key)
                return;
            KeepOnlyPrepared(null);
            var members = Members();
            var member = new MemberText(JsonConvert.ToString(key));
            member.Text.EnsureCapacity(entryLength + entryLength / 4 + 16);
            members[key] = member;
            Document[key] = JValue.CreateNull();
            (_stale ??= new HashSet<string>(StringComparer.Ordinal)).Add(key);
            _stale.Remove(key);
            _preparedKey = key;
        }

        /// <summary>Drops the entry made ready unless it is <paramref name="key"/>'s: the first save is of another key.</summary>
        public void KeepOnlyPrepared(string? key)
        {
            if (_preparedKey is null || _preparedKey == key)
                return;
            Document.Remove(_preparedKey);
            _members?.Remove(_preparedKey);
            _preparedKey = null;
        }

        /// <summary>Records a written entry: its text now, its parsed form when it is next read.</summary>
        public void Changed(string key, string? newName, StringBuilder entry)
        {
            var members = Members();
            if (newName is not null)
            {
                members[key] = new MemberText(newName);
                Document[key] = JValue.CreateNull();
            }
            var text = members[key].Text.Clear();
            // Room to spare in one block, so a value whose text grows by a digit or two does not grow the builder each save.
            if (text.Capacity < entry.Length)
                text.Capacity = entry.Length + entry.Length / 4;
            foreach (var chunk in entry.GetChunks())
                text.Append(chunk.Span);
            if (text.Capacity > 64 * 1024 && text.Length < 1024)
                text.Capacity = 1024;
            (_stale ??= new HashSet<string>(StringComparer.Ordinal)).Add(key);
        }

        /// <summary>The entry under <paramref name="key"/>, parsed from its text first when it was saved since.</summary>
        public JToken? Entry(string key)
        {
            if (_stale is not null && _stale.Remove(key))
                Document[key] = ParseEntry(_members![key].Text.ToString());
            return Document[key];
        }

        /// <summary>The document with every entry parsed.</summary>
        public JObject Current()
        {
            if (_stale is { Count: > 0 })
            {
                foreach (string key in _stale)
                    Document[key] = ParseEntry(_members![key].Text.ToString());
                _stale.Clear();
            }
            return Document;
        }

        private static JToken ParseEntry(string text)
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double, MaxDepth = 128 };
            return JToken.ReadFrom(reader);
        }
    }
}
