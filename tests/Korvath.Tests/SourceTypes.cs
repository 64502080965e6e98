/*
 * Turns a source tree into a map from type name to declaring files, which the architecture tests
 * use to place types in layers by folder. Scan feeds each file's text to TopLevelTypes, which
 * blanks it, cuts it into tokens and follows the braces to learn the namespace around each
 * declaration. BlankCode and BlankString call each other to follow strings nested in interpolation
 * holes, and share one read position through a ref index that moves only forward. No state is kept
 * between calls.
 */
using System.Text;

namespace Korvath.Tests;

/// <summary>
/// Reads C# source files for the top-level types they declare: classes, structs, records, interfaces, enums and
/// delegates, with their namespaces and generic arity, named as reflection names them ("Ns.Name`1"). Comments,
/// strings and character literals are blanked first, so braces and keywords inside them do not count. It knows
/// the language well enough for this code base; the layers' test checks that every type of the assembly is found.
/// </summary>
public static class SourceTypes
{
    /// <summary>The directory holding Korvath.sln, found upwards from the test's output.</summary>
    public static string RepositoryRoot()
    {
        // The walk ends when Parent is null at the drive root, so the test output must lie
        // somewhere below the solution's directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Korvath.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("Korvath.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Every top-level type declared under <paramref name="root"/>, with the file (relative, '/') declaring it; a partial type lists each of its files.</summary>
    public static Dictionary<string, List<string>> Scan(string root)
    {
        var found = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // Callers match folder prefixes such as "sdk/core/", so the path is made relative to
            // the root and uses '/' on Windows too.
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            // Build output is skipped both directly under the root and in deeper folders; the
            // StartsWith tests are needed because "obj/x.cs" has no leading slash.
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal)
                || relative.Contains("/obj/", StringComparison.Ordinal) || relative.Contains("/bin/", StringComparison.Ordinal))
                continue;
            foreach (var name in TopLevelTypes(File.ReadAllText(file)))
            {
                if (!found.TryGetValue(name, out var files))
                    found[name] = files = [];
                // Two partial parts of a type in one file yield the same name twice, but the file
                // is listed once.
                if (!files.Contains(relative))
                    files.Add(relative);
            }
        }
        return found;
    }

    /// <summary>The full names of the top-level types one source text declares.</summary>
    public static List<string> TopLevelTypes(string source)
    {
        var tokens = Tokens(Blank(source));
        var names = new List<string>();
        // Each open brace's scope: a namespace's name, or null for a type's body or any other block.
        var scopes = new Stack<string?>();
        string? fileNamespace = null;
        // Holds a block namespace's name from its keyword until its opening brace, which moves it
        // onto the stack.
        string? pendingNamespace = null;
        // True from a type's name until its '{' or ';'. Words in between are passed over, so the
        // "class" in "where T : class" is not read as a declaration.
        bool pendingType = false;
        for (int i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (t == "{")
            {
                // With no namespace pending this pushes null, which marks a type body or other
                // block and hides everything nested in it.
                scopes.Push(pendingNamespace);
                pendingNamespace = null;
                pendingType = false;
                continue;
            }
            if (t == "}")
            {
                // A surplus closing brace is ignored rather than making Pop throw.
                if (scopes.Count > 0)
                    scopes.Pop();
                continue;
            }
            if (t == ";")
            {
                // Ends a type without a body, such as "record Point(int X, int Y);", so that the
                // next declaration is seen.
                pendingType = false;
                continue;
            }
            // An empty stack also passes, as All is true there: that is the file's top level. One
            // null scope anywhere on the stack means the code is inside a body.
            bool atNamespaceLevel = !pendingType && scopes.All(s => s is not null);
            if (!atNamespaceLevel)
                continue;
            if (t == "namespace")
            {
                var (name, next) = QualifiedName(tokens, i + 1);
                // A semicolon after the name makes it file-scoped: no brace will close it, so it
                // is kept apart from the stack and applies to the rest of the file.
                if (next < tokens.Count && tokens[next] == ";")
                    fileNamespace = name;
                else
                    pendingNamespace = name;
                // The loop's i++ then lands on the ';' or '{' itself, which must still be handled
                // above.
                i = next - 1;
                continue;
            }
            string? declared = null;
            int after = i + 1;
            if (t is "class" or "struct" or "interface" or "enum" or "record")
            {
                // "record struct Point" has a second keyword before the name; stepping over it
                // stops "struct" from being taken as the name.
                if (t == "record" && after < tokens.Count && tokens[after] is "class" or "struct")
                    after++;
                if (after < tokens.Count && IsIdentifier(tokens[after]))
                {
                    declared = tokens[after];
                    after++;
                }
            }
            else if (t == "delegate")
            {
                // delegate <return type> Name<T...>(...): the name is the last identifier before the parameters
                // outside any angle brackets.
                int depth = 0;
                // For "delegate List<int> Make<T>(T x)" declared is first List, then Make; int and
                // T are skipped at depth 1, and "(" ends the search with after on the "<" that
                // follows Make.
                for (int j = i + 1; j < tokens.Count && (depth > 0 || tokens[j] != "("); j++)
                {
                    if (tokens[j] == "<")
                        depth++;
                    else if (tokens[j] == ">")
                        depth--;
                    else if (depth == 0 && IsIdentifier(tokens[j]))
                    {
                        declared = tokens[j];
                        after = j + 1;
                    }
                }
            }
            if (declared is null)
                continue;
            int arity = 0;
            if (after < tokens.Count && tokens[after] == "<")
            {
                // One parameter plus one for each comma at depth 1: "Map<TKey, TValue>" gives 2
                // and the name "Map`2". Commas inside deeper brackets are not counted.
                arity = 1;
                int depth = 0;
                for (int j = after; j < tokens.Count; j++)
                {
                    if (tokens[j] == "<")
                        depth++;
                    else if (tokens[j] == ">" && --depth == 0)
                        break;
                    else if (tokens[j] == "," && depth == 1)
                        arity++;
                }
            }
            // A stack enumerates from the innermost scope, so it is reversed to put outer
            // namespaces first: A holding B gives "A.B". The null file namespace drops out in the
            // filter.
            var ns = string.Join(".", scopes.Reverse().Prepend(fileNamespace).Where(s => !string.IsNullOrEmpty(s)));
            names.Add((ns.Length == 0 ? "" : ns + ".") + declared + (arity > 0 ? "`" + arity : ""));
            // A delegate has no body to wait for; the other kinds stay pending until their brace
            // or semicolon.
            pendingType = t != "delegate";
            i = after - 1;
        }
        return names;
    }

    /// <summary>
    /// Joins identifiers and dots from the given index and also returns the index of the first
    /// token after them, which may equal tokens.Count.
    /// </summary>
    private static (string Name, int Next) QualifiedName(List<string> tokens, int at)
    {
        var sb = new StringBuilder();
        int i = at;
        while (i < tokens.Count && (IsIdentifier(tokens[i]) || tokens[i] == "."))
            sb.Append(tokens[i++]);
        return (sb.ToString(), i);
    }

    /// <summary>
    /// Tokens also makes words out of numbers, so the first character decides: "1" is refused.
    /// </summary>
    private static bool IsIdentifier(string token) =>
        token.Length > 0 && (char.IsLetter(token[0]) || token[0] == '_' || token[0] == '@');

    /// <summary>
    /// Words become whole tokens and any other character its own token, so "&gt;&gt;" arrives as
    /// two "&gt;" and closes two bracket levels. The leading '@' is dropped because reflection
    /// names do not carry it.
    /// </summary>
    private static List<string> Tokens(string code)
    {
        var tokens = new List<string>();
        int i = 0;
        while (i < code.Length)
        {
            char c = code[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
            }
            else if (char.IsLetterOrDigit(c) || c == '_' || c == '@')
            {
                int start = i++;
                while (i < code.Length && (char.IsLetterOrDigit(code[i]) || code[i] == '_'))
                    i++;
                tokens.Add(code[start..i].TrimStart('@'));
            }
            else
            {
                tokens.Add(c.ToString());
                i++;
            }
        }
        return tokens;
    }

    /// <summary>The source with comments, preprocessor lines, strings and characters turned into spaces.</summary>
    public static string Blank(string s)
    {
        var sb = new StringBuilder(s.Length);
        int i = 0;
        BlankCode(s, ref i, sb, stopAtBrace: false);
        return sb.ToString();
    }

    /// <summary>
    /// Copies code and blanks the rest. With stopAtBrace it reads an interpolation hole and returns
    /// with i on the closing brace, which the caller consumes.
    /// </summary>
    private static void BlankCode(string s, ref int i, StringBuilder sb, bool stopAtBrace)
    {
        int depth = 0;
        bool lineStart = true;
        while (i < s.Length)
        {
            char c = s[i];
            if (stopAtBrace)
            {
                // Braces opened inside the hole are counted. In "new { A = 1 } }" the first '}'
                // finds depth 1 and lowers it to 0; the second finds 0 and ends the hole.
                if (c == '{')
                    depth++;
                else if (c == '}' && depth-- == 0)
                    return;
            }
            if (c == '\n')
            {
                sb.Append(c);
                i++;
                lineStart = true;
                continue;
            }
            // A directive counts only as the first non-blank character of its line. Its text may
            // hold a lone quote that would otherwise open a literal. Only the directive lines go;
            // code in both branches of an #if stays.
            if (lineStart && c == '#' && !stopAtBrace)
            {
                while (i < s.Length && s[i] != '\n')
                {
                    sb.Append(' ');
                    i++;
                }
                continue;
            }
            if (!char.IsWhiteSpace(c))
                lineStart = false;
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '/')
            {
                // Stops before the newline, so the main loop sees it and sets lineStart again.
                while (i < s.Length && s[i] != '\n')
                {
                    sb.Append(' ');
                    i++;
                }
                continue;
            }
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '*')
            {
                int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? s.Length : end + 2;
                Spaces(sb, s, i, end);
                i = end;
                continue;
            }
            if (c == '\'')
            {
                int end = i + 1;
                // A backslash skips the character after it, so '\'' ends at its third quote. That
                // jump can pass the end of the text, hence the Min below.
                while (end < s.Length && s[end] != '\'')
                    end += s[end] == '\\' ? 2 : 1;
                end = Math.Min(end + 1, s.Length);
                Spaces(sb, s, i, end);
                i = end;
                continue;
            }
            if (c is '$' or '@' or '"')
            {
                int start = i;
                int dollars = 0;
                bool verbatim = false;
                int j = i;
                while (j < s.Length && s[j] is '$' or '@')
                {
                    if (s[j] == '$')
                        dollars++;
                    else
                        verbatim = true;
                    j++;
                }
                if (j < s.Length && s[j] == '"')
                {
                    Spaces(sb, s, start, j);
                    i = j;
                    BlankString(s, ref i, sb, dollars, verbatim);
                    continue;
                }
            }
            sb.Append(c);
            i++;
        }
    }

    /// <summary>
    /// Expects i on the first opening quote and leaves it after the closing one, or at or past the
    /// end of the text if unclosed, so callers must test i against the length.
    /// </summary>
    private static void BlankString(string s, ref int i, StringBuilder sb, int dollars, bool verbatim)
    {
        int quotes = 0;
        while (i + quotes < s.Length && s[i + quotes] == '"')
            quotes++;
        // A run of two is an empty string and goes on to the loop below, which takes the first
        // quote as opening and the second as closing.
        if (quotes >= 3)
        {
            // A raw string literal ends at the same run of quotes; its holes are not looked into.
            var closing = new string('"', quotes);
            int end = s.IndexOf(closing, i + quotes, StringComparison.Ordinal);
            end = end < 0 ? s.Length : end + quotes;
            Spaces(sb, s, i, end);
            i = end;
            return;
        }
        sb.Append(' ');
        i++;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '\\' && !verbatim)
            {
                Spaces(sb, s, i, Math.Min(i + 2, s.Length));
                i += 2;
                continue;
            }
            if (c == '"')
            {
                // In a verbatim string a doubled quote is a literal quote, and the string goes on.
                if (verbatim && i + 1 < s.Length && s[i + 1] == '"')
                {
                    sb.Append("  ");
                    i += 2;
                    continue;
                }
                sb.Append(' ');
                i++;
                return;
            }
            if (dollars > 0 && c == '{')
            {
                // "{{" is a literal brace in the text and opens no hole.
                if (i + 1 < s.Length && s[i + 1] == '{')
                {
                    sb.Append("  ");
                    i += 2;
                    continue;
                }
                // A hole: code up to its closing brace, with strings of its own.
                sb.Append(' ');
                i++;
                var hole = new StringBuilder();
                // Reading the hole as code keeps a nested string such as "}" from ending it early.
                // Only the length of the result is used, so the hole's code never reaches the
                // tokens.
                BlankCode(s, ref i, hole, stopAtBrace: true);
                sb.Append(' ', hole.Length);
                if (i < s.Length)
                {
                    sb.Append(' ');
                    i++;
                }
                continue;
            }
            sb.Append(c == '\n' ? '\n' : ' ');
            i++;
        }
    }

    /// <summary>
    /// Writes one character for each one replaced and keeps newlines; a range running past the text
    /// is cut off at its end.
    /// </summary>
    private static void Spaces(StringBuilder sb, string s, int from, int to)
    {
        for (int k = from; k < to && k < s.Length; k++)
            sb.Append(s[k] == '\n' ? '\n' : ' ');
    }
}
