using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Newtonsoft.Json;

namespace Korvath.Engine.Persistence;

public static partial class SaveFiles
{
    /// <summary>
    /// Writes the values of the commonest store shapes (a number, flag or text; a table of those keyed by text or by an
    /// enum) straight into the entry text, character for character as the serialiser writes them with the save
    /// settings, without the serialiser's per-call state or a string per number. Every other shape goes through the
    /// serialiser. The shape is judged once per type.
    /// </summary>
    private static class PlainValue<T>
    {
        /// <summary>The writer of a value of exactly <typeparamref name="T"/>, or null when the serialiser writes it.</summary>
        public static readonly Action<StringBuilder, T>? Write = PlainValues.WriterFor<T>();

        /// <summary>
        /// A plain struct, whose values are all of exactly <typeparamref name="T"/>. Judged once: asking the type again
        /// after a collection dropped its weakly held cache makes that cache anew on the saving thread.
        /// </summary>
        public static readonly bool IsOwnRuntimeType = typeof(T).IsValueType && Nullable.GetUnderlyingType(typeof(T)) is null;

        /// <summary>For a table keyed by an enum: makes the key text of every declared value, not only of those held now.</summary>
        public static readonly Action? WarmUp = PlainValues.WarmerFor<T>();
    }

    private static class PlainValues
    {
        public static Action<StringBuilder, T>? WriterFor<T>()
        {
            Type type = typeof(T);
            if (IsPlainScalar(type))
                return (sb, value) => AppendScalar(sb, value);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            {
                Type[] args = type.GetGenericArguments();
                if (!IsPlainScalar(args[1]))
                    return null;
                string? method = args[0] == typeof(string) ? nameof(AppendTextTable)
                    : args[0].IsEnum ? nameof(AppendEnumTable)
                    : null;
                if (method is null)
                    return null;
                MethodInfo open = typeof(PlainValues).GetMethod(method, BindingFlags.Static | BindingFlags.NonPublic)!;
                return open.MakeGenericMethod(method == nameof(AppendTextTable) ? [args[1]] : args)
                    .CreateDelegate<Action<StringBuilder, T>>();
            }
            return null;
        }

        public static Action? WarmerFor<T>()
        {
            Type type = typeof(T);
            if (Write<T>() is null || !type.IsGenericType || type.GetGenericTypeDefinition() != typeof(Dictionary<,>))
                return null;
            Type key = type.GetGenericArguments()[0];
            if (!key.IsEnum)
                return null;
            MethodInfo all = typeof(EnumKeys<>).MakeGenericType(key).GetMethod(nameof(EnumKeys<SaveEncryption>.MakeAll), BindingFlags.Static | BindingFlags.Public)!;
            return all.CreateDelegate<Action>();
        }

        private static Action<StringBuilder, T>? Write<T>() => PlainValue<T>.Write;

        private static bool IsPlainScalar(Type type) =>
            type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double) || type == typeof(bool) || type == typeof(string);

        private static void AppendTextTable<TValue>(StringBuilder sb, Dictionary<string, TValue> table)
        {
            sb.Append('{');
            bool first = true;
            foreach (KeyValuePair<string, TValue> entry in table)
            {
                if (!first)
                    sb.Append(',');
                first = false;
                AppendQuoted(sb, entry.Key);
                sb.Append(':');
                AppendScalar(sb, entry.Value);
            }
            sb.Append('}');
        }

        private static void AppendEnumTable<TKey, TValue>(StringBuilder sb, Dictionary<TKey, TValue> table)
            where TKey : struct, Enum
        {
            sb.Append('{');
            bool first = true;
            foreach (KeyValuePair<TKey, TValue> entry in table)
            {
                if (!first)
                    sb.Append(',');
                first = false;
                sb.Append(EnumKeys<TKey>.Of(entry.Key)).Append(':');
                AppendScalar(sb, entry.Value);
            }
            sb.Append('}');
        }

        private static void AppendScalar<TValue>(StringBuilder sb, TValue value)
        {
            if (typeof(TValue) == typeof(int))
                AppendInteger(sb, Unsafe.As<TValue, int>(ref value));
            else if (typeof(TValue) == typeof(long))
                AppendInteger(sb, Unsafe.As<TValue, long>(ref value));
            else if (typeof(TValue) == typeof(bool))
                sb.Append(Unsafe.As<TValue, bool>(ref value) ? "true" : "false");
            else if (typeof(TValue) == typeof(float))
                AppendFloat(sb, Unsafe.As<TValue, float>(ref value));
            else if (typeof(TValue) == typeof(double))
                AppendDouble(sb, Unsafe.As<TValue, double>(ref value));
            else if (value is string text)
                AppendQuoted(sb, text);
            else
                sb.Append("null");
        }

        private static void AppendInteger(StringBuilder sb, long value)
        {
            Span<char> text = stackalloc char[24];
            value.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
            sb.Append(text[..n]);
        }

        // The serialiser's float text: the shortest round-trip form, ".0" added to a whole number, the names of the
        // non-finite values in quotes.
        private static void AppendFloat(StringBuilder sb, float value)
        {
            Span<char> text = stackalloc char[32];
            value.TryFormat(text, out int n, "R", CultureInfo.InvariantCulture);
            AppendNumber(sb, text[..n], float.IsFinite(value));
        }

        private static void AppendDouble(StringBuilder sb, double value)
        {
            Span<char> text = stackalloc char[40];
            value.TryFormat(text, out int n, "R", CultureInfo.InvariantCulture);
            AppendNumber(sb, text[..n], double.IsFinite(value));
        }

        private static void AppendNumber(StringBuilder sb, ReadOnlySpan<char> text, bool finite)
        {
            if (!finite)
            {
                sb.Append('"').Append(text).Append('"');
                return;
            }
            sb.Append(text);
            if (text.IndexOfAny('.', 'E', 'e') < 0)
                sb.Append(".0");
        }
    }

    /// <summary>
    /// Each enum value's table key as the serialiser writes it (its declared or [EnumMember] name, the number of an
    /// undeclared value), quoted and escaped: asked of the serialiser once per value, then kept.
    /// </summary>
    private static class EnumKeys<TKey>
        where TKey : struct, Enum
    {
        private static readonly Dictionary<TKey, string> Keys = [];

        /// <summary>Makes the key of every declared value (a store's warm-up), so a value first held during play costs nothing.</summary>
        public static void MakeAll()
        {
            foreach (TKey value in Enum.GetValues<TKey>())
                Of(value);
        }

        public static string Of(TKey value)
        {
            lock (Keys)
            {
                if (!Keys.TryGetValue(value, out string? key))
                {
                    using var text = new StringWriter(CultureInfo.InvariantCulture);
                    using (var json = new JsonTextWriter(text))
                        Serializer.Serialize(json, new Dictionary<TKey, int> { [value] = 0 });
                    string table = text.ToString(); // {"key":0}
                    key = table[1..^3];
                    if (Keys.Count < 1024)
                        Keys[value] = key;
                }
                return key;
            }
        }
    }
}
