/*
 * Runs the command-line zip, unzip and zipinfo tools against ZipUtil in a temporary folder. In one
 * direction ZipUtil writes and the tools extract, list or refuse the archive; in the other, zip
 * produces the variants a reader can meet: plain, streamed, piped with Zip64 fields, and with
 * several entries. Where a variant depends on how zip was called, the test first confirms that the
 * archive really has that form, then reads it.
 */
using System.Text;

namespace EboPaint.Data.Tests;

/// <summary>Sealed archives against Info-ZIP, both ways, for both passwords and a password full of symbols.</summary>
public class SealedArchiveInteropTests : IDisposable
{
    /// <summary>
    /// Spaces, quotes and a backslash show that the password arrives unchanged on both sides. It is
    /// pure ASCII, so differing text encodings cannot affect the result.
    /// </summary>
    private const string Symbols = "p@ss w0rd!\"#$%&'()*+,-./:;<=>?[\\";
    private const string Document = "{\"dataList\":[3,1,4,1,5,9,2,6]}";

    private readonly TempFolder _folder = new();

    public static TheoryData<string> Passwords => new() { ArchivePasswords.DefaultContent, ArchivePasswords.DefaultLocal, Symbols };

    public void Dispose() => _folder.Dispose();

    [Theory]
    [MemberData(nameof(Passwords))]
    public void Archive_we_write_opens_with_unzip(string password)
    {
        string path = _folder.File("onprogress_1");
        ZipUtil.WriteZipFile(path, password, Constant.Raw, Document);

        // The -p option sends only the entry's content to standard output, so the bytes can be
        // compared whole. The literal name pins what Constant.Raw must be for other tools.
        byte[] extracted = Tools.RunOk("unzip", _folder.Path, "-P", password, "-p", path, "Raw");
        Assert.Equal(Document, Encoding.ASCII.GetString(extracted));

        string listing = Encoding.UTF8.GetString(Tools.RunOk("zipinfo", _folder.Path, "-v", path));
        Assert.Contains("There is no zipfile comment", listing);
        Assert.Contains("compression method:                             deflated", listing);
        Assert.Contains("compression sub-type (deflation):               normal", listing);
        Assert.Contains("file security status:                           encrypted", listing);
        // The entry must use the traditional zip encryption, not AES, so that unzip can open it
        // with -P.
        Assert.DoesNotContain("AES", listing);
        // With -1 zipinfo prints one bare name per line, so a single line means a single entry.
        Assert.Single(Encoding.UTF8.GetString(Tools.RunOk("zipinfo", _folder.Path, "-1", path)).Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [MemberData(nameof(Passwords))]
    public void Archive_we_write_is_rejected_by_unzip_with_another_password(string password)
    {
        string path = _folder.File("finished");
        ZipUtil.WriteZipFile(path, password, Constant.Raw, Document);
        // Picks a password that differs from the one under test: the local one gets the content
        // password, and the other two get the local one.
        string other = password == ArchivePasswords.DefaultLocal ? ArchivePasswords.DefaultContent : ArchivePasswords.DefaultLocal;
        Assert.NotEqual(0, Tools.Run("unzip", _folder.Path, "-P", other, "-p", path, "Raw").ExitCode);
    }

    [Theory]
    [MemberData(nameof(Passwords))]
    public void Archive_made_by_zip_reads_back(string password)
    {
        File.WriteAllText(_folder.File("Raw"), Document);
        Tools.RunOk("zip", _folder.Path, "-q", "-P", password, "plain.zip", "Raw");
        Assert.Equal(Document, Encoding.ASCII.GetString(ZipUtil.ReadZipEntry(_folder.File("plain.zip"), password, "Raw")));

        string other = password == ArchivePasswords.DefaultLocal ? ArchivePasswords.DefaultContent : ArchivePasswords.DefaultLocal;
        var wrong = Assert.Throws<SealedArchiveException>(() => ZipUtil.ReadZipEntry(_folder.File("plain.zip"), other, "Raw"));
        // The traditional encryption header offers one check byte, so about one wrong password in
        // 256 gets past it and fails only later, as Damaged. Both outcomes are right.
        Assert.Contains(wrong.Failure, new[] { DataFileFailure.WrongPassword, DataFileFailure.Damaged });

        byte[] archive = File.ReadAllBytes(_folder.File("plain.zip"));
        // The end record of a zip without a comment takes 22 bytes, so cutting 30 removes it and
        // the last 8 bytes of the central directory. The opening signature stays, hence Damaged
        // and not NotAnArchive.
        File.WriteAllBytes(_folder.File("cut.zip"), archive[..(archive.Length - 30)]);
        Assert.Equal(DataFileFailure.Damaged,
            Assert.Throws<SealedArchiveException>(() => ZipUtil.ReadZipEntry(_folder.File("cut.zip"), password, "Raw")).Failure);
    }

    [Theory]
    [MemberData(nameof(Passwords))]
    public void Archive_streamed_by_zip_with_data_descriptors_reads_back(string password)
    {
        string big = string.Concat(Enumerable.Range(0, 5000).Select(i => i + ","));
        File.WriteAllText(_folder.File("Raw"), big);
        // Writing to a pipe, zip cannot seek back: sizes and CRC follow the data in a data descriptor.
        byte[] streamed = Tools.RunOk("zip", _folder.Path, "-q", "-P", password, "-", "Raw");
        File.WriteAllBytes(_folder.File("streamed.zip"), streamed);
        // Confirms that zip really wrote a data descriptor; otherwise the read below would only
        // repeat the plain case.
        Assert.Contains("extended local header:                          yes",
            Encoding.UTF8.GetString(Tools.RunOk("zipinfo", _folder.Path, "-v", "streamed.zip")));

        Assert.Equal(big, Encoding.ASCII.GetString(ZipUtil.ReadZipEntry(_folder.File("streamed.zip"), password, "Raw")));
    }

    [Theory]
    [MemberData(nameof(Passwords))]
    public void Archive_of_piped_input_with_zip64_fields_reads_back(string password)
    {
        // Input from a pipe has no known size: zip writes a data descriptor and Zip64 extra fields; its entry is "-".
        string zipPath = _folder.File("piped.zip");
        var start = new System.Diagnostics.ProcessStartInfo("zip") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-q", "-P", password, zipPath, "-" }) start.ArgumentList.Add(a);
        using (var zip = System.Diagnostics.Process.Start(start)!)
        {
            zip.StandardInput.Write(Document);
            // Closing the input marks its end. It has to come before WaitForExit, because zip
            // keeps reading until then.
            zip.StandardInput.Close();
            zip.WaitForExit();
            Assert.Equal(0, zip.ExitCode);
        }
        byte[] archive = File.ReadAllBytes(zipPath);
        // A local header has 30 fixed bytes and the name takes one more, so the extra field starts
        // at offset 31 with its identifier; 0x0001 marks Zip64.
        Assert.Equal(0x0001, BitConverter.ToUInt16(archive, 30 + 1)); // the local header's extra field after the name "-"
        Assert.True(archive.AsSpan().IndexOf("PK\u0006\u0006"u8) > 0, "no Zip64 end record");

        Assert.Equal(Document, Encoding.ASCII.GetString(ZipUtil.ReadZipEntry(zipPath, password, "-")));
    }

    [Fact]
    public void Entry_is_found_by_exact_name_after_directories_and_other_entries()
    {
        Directory.CreateDirectory(_folder.File("Raw.d"));
        File.WriteAllText(_folder.File("raw"), "lower");
        File.WriteAllText(_folder.File("Raw"), Document);
        // The near misses come before "Raw" in the archive, so a lookup by prefix or without
        // regard to case would return the wrong entry. The setup needs a file system that tells
        // "raw" from "Raw".
        Tools.RunOk("zip", _folder.Path, "-q", "-P", Symbols, "many.zip", "Raw.d", "raw", "Raw");

        string path = _folder.File("many.zip");
        Assert.Equal(Document, Encoding.ASCII.GetString(ZipUtil.ReadZipEntry(path, Symbols, "Raw")));
        Assert.Equal("lower", Encoding.ASCII.GetString(ZipUtil.ReadZipEntry(path, Symbols, "raw")));
        // zip stores a directory under its name plus a slash. A directory entry and a name that
        // does not exist both yield an empty array, not an exception.
        Assert.Empty(ZipUtil.ReadZipEntry(path, Symbols, "Raw.d/"));
        Assert.Empty(ZipUtil.ReadZipEntry(path, Symbols, "RAW"));
    }

    [Fact]
    public void Only_lower_case_raw_entry_yields_empty_result()
    {
        string path = _folder.File("lower");
        ZipUtil.WriteZipFile(path, Constant.Password, "raw", Document);
        Assert.Empty(ZipUtil.ReadZipEntry(path, Constant.Password, Constant.Raw));
        // ReadZipEntry answers a missing entry with no bytes; ReadDocument has to turn that into a
        // failure, since no bytes make no document.
        Assert.Throws<SealedArchiveException>(() => ZipUtil.ReadDocument<IntDataList>(path, Constant.Password));
    }
}
