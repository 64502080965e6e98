/*
 * Covers the raw text side of SaveFiles, which stores a whole string without a key or type around
 * it. Each test passes its SaveSettings explicitly, so the form of the file, plain or AES, must
 * agree between write and read.
 */
using Korvath.Engine.Persistence;

namespace Korvath.Engine.Tests.Persistence;

public sealed class SaveFilesRawTextTests : IDisposable
{
    private readonly PersistenceTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Raw_text_round_trips_plain_and_encrypted()
    {
        var aes = new SaveSettings(SaveEncryption.Aes, "raw-password");
        SaveFiles.WriteText("raw/plain.txt", "hello", new SaveSettings());
        SaveFiles.WriteText("raw/secret.txt", "{\"a\":1}", aes);

        Assert.Equal("hello", SaveFiles.ReadText("raw/plain.txt", new SaveSettings()));
        Assert.Equal("{\"a\":1}", SaveFiles.ReadText("raw/secret.txt", aes));
        Assert.DoesNotContain("\"a\"", File.ReadAllText(_folder.Data("raw/secret.txt")));
        Assert.Null(SaveFiles.ReadText("raw/missing.txt", aes));
    }

    [Fact]
    public void Raw_text_written_encrypted_is_a_save_document_for_keyed_reads()
    {
        var aes = new SaveSettings(SaveEncryption.Aes, "raw-password");
        SaveFiles.Save("coins", 12, "raw/doc", new SaveSettings());
        // WriteText adds no wrapper, so a document read as plain text and written back under AES
        // still has its "coins" entry for the keyed Load below.
        SaveFiles.WriteText("raw/doc", SaveFiles.ReadText("raw/doc", new SaveSettings())!, aes);
        Assert.Equal(12, SaveFiles.Load<int>("coins", "raw/doc", aes));
    }

    [Fact]
    public void Reading_in_the_wrong_form_throws()
    {
        SaveFiles.WriteText("raw/plain.txt", "not encrypted at all, quite long text", new SaveSettings());
        Assert.Throws<SaveFileException>(() => SaveFiles.ReadText("raw/plain.txt", new SaveSettings(SaveEncryption.Aes, "pw")));
        SaveFiles.WriteText("raw/secret.txt", "x", new SaveSettings(SaveEncryption.Aes, "pw"));
        // The form is right here and the password is not, which must throw as well instead of
        // returning garbled text.
        Assert.Throws<SaveFileException>(() => SaveFiles.ReadText("raw/secret.txt", new SaveSettings(SaveEncryption.Aes, "other")));
    }
}
