/*
 * Checks file compression, folder archives and the file system helpers against real files in a
 * per-test data folder. A single file is written as a bare gzip stream even though its name ends
 * in .zip, while a folder becomes an archive with entries that Decompress can unpack. The error
 * tests pin the exact message texts and exception types, so rewording a message or changing the
 * order of the argument checks breaks them.
 */
using System.IO.Compression;
using Game.Tests.Logging;
using Quillmoth.Logs;
using Quillmoth.Utils;
using ArchiveTool = Quillmoth.Archiver.Archiver;

namespace Game.Tests.FileLog;

[Collection("Engine")]
public class ArchiverTests : DataFolderTest
{
    /// <summary>
    /// Reads the output as gzip and not with ZipFile, because a compressed single file holds no zip
    /// entries.
    /// </summary>
    static byte[] Gunzip(string path)
    {
        using var input = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    [Fact]
    public void A_file_is_gzip_compressed_under_a_zip_name_and_restores_byte_for_byte()
    {
        var content = new byte[300_000];
        // Only the first 1000 bytes are random, from a fixed seed, and the rest stay zero. That
        // makes the file shrink below a tenth of its size while the random part still shows up any
        // damaged byte.
        new Random(4).NextBytes(content.AsSpan(0, 1000));
        WriteData("Log.txt", "");
        File.WriteAllBytes(DataPath("Log.txt"), content);
        ArchiveTool.Compress(DataPath("Log.txt"), DataPath("out.zip"));
        Assert.True(new FileInfo(DataPath("out.zip")).Length < content.Length / 10);
        Assert.Equal(content, Gunzip(DataPath("out.zip")));
    }

    [Fact]
    public void An_existing_archive_is_replaced_or_kept_as_asked()
    {
        WriteData("a.txt", "new text");
        WriteData("out.zip", "old archive");
        Assert.Throws<IOException>(() => ArchiveTool.Compress(DataPath("a.txt"), DataPath("out.zip"), replaceExisting: false));
        // The refusal must come before the target is opened for writing, or the old content would
        // be lost.
        Assert.Equal("old archive", File.ReadAllText(DataPath("out.zip")));
        ArchiveTool.Compress(DataPath("a.txt"), DataPath("out.zip"), replaceExisting: true);
        Assert.Equal("new text", System.Text.Encoding.UTF8.GetString(Gunzip(DataPath("out.zip"))));
    }

    [Theory]
    [InlineData(".hidden")]
    [InlineData("already.zip")]
    public void Hidden_files_and_zip_files_are_not_compressed(string name)
    {
        WriteData(name, "x");
        // Such a file is passed over silently: no exception and no output.
        ArchiveTool.Compress(DataPath(name), DataPath("out.zip"));
        Assert.False(File.Exists(DataPath("out.zip")));
    }

    [Fact]
    public void A_folder_becomes_a_zip_archive_that_decompresses_into_a_new_folder()
    {
        WriteData("pack/a.txt", "alpha");
        WriteData("pack/sub/b.txt", "beta");
        ArchiveTool.Compress(new DirectoryInfo(DataPath("pack")), new FileInfo(DataPath("pack.zip")));
        // Neither level of the destination exists yet, so this also needs the missing folders to
        // be created.
        ArchiveTool.Decompress(new FileInfo(DataPath("pack.zip")), new DirectoryInfo(DataPath("restored/deep")));
        Assert.Equal("alpha", File.ReadAllText(DataPath("restored/deep/a.txt")));
        Assert.Equal("beta", File.ReadAllText(DataPath("restored/deep/sub/b.txt")));
    }

    [Fact]
    public void An_archive_entry_that_climbs_out_of_the_destination_is_refused()
    {
        // The block closes the writer and then the archive before it is read; a zip's directory of
        // entries is only written on disposal.
        using (var zip = ZipFile.Open(DataPath("evil.zip"), ZipArchiveMode.Create))
        {
            using var writer = new StreamWriter(zip.CreateEntry("../outside.txt").Open());
            writer.Write("escaped");
        }
        // From "into", the entry "../outside.txt" would land directly in the data folder, which is
        // where the next check looks.
        Assert.Throws<IOException>(() => ArchiveTool.Decompress(DataPath("evil.zip"), DataPath("into")));
        Assert.False(File.Exists(DataPath("outside.txt")));
    }

    public static TheoryData<string, string, string> CompressErrors => new()
    {
        { "", "out.zip", "Source path is null or empty." },
        { "a.txt", "", "Destination path is null or empty." },
        { "a.txt", "out.gz", "Destination path is not valid. You need to specify the name of a zip file, instead." },
    };

    [Theory]
    [MemberData(nameof(CompressErrors))]
    public void Compress_argument_errors(string source, string destination, string message)
    {
        WriteData("a.txt", "x");
        // Empty names are passed on as they are, since joining them to the data folder would give
        // a non-empty path. Assert.Throws accepts only the exact type, so a derived
        // ArgumentNullException would fail here.
        var error = Assert.Throws<ArgumentException>(() =>
            ArchiveTool.Compress(source.Length == 0 ? "" : DataPath(source), destination.Length == 0 ? "" : DataPath(destination)));
        // The whole message is compared, so giving the exception a parameter name would break
        // this, as .NET appends it to the text.
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Decompress_argument_errors()
    {
        WriteData("a.txt", "x");
        Directory.CreateDirectory(DataPath("folder"));
        Assert.Equal("Source file path is null or empty.", Assert.Throws<ArgumentException>(() => ArchiveTool.Decompress("", DataPath("d"))).Message);
        Assert.Equal("Destination path is null or empty.", Assert.Throws<ArgumentException>(() => ArchiveTool.Decompress(DataPath("a.txt"), "")).Message);
        Assert.Equal("Source is a directory. You need to specify the name of a zip file, instead.",
            Assert.Throws<ArgumentException>(() => ArchiveTool.Decompress(DataPath("folder"), DataPath("d"))).Message);
        // x.zip does not exist either, so this message shows that the destination is checked
        // before the source's existence.
        Assert.Equal("Destination is not a directory. You need to specify the name of a directory, instead.",
            Assert.Throws<ArgumentException>(() => ArchiveTool.Decompress(DataPath("x.zip"), DataPath("a.txt"))).Message);
        Assert.Equal("Source file does not exist.", Assert.Throws<FileNotFoundException>(() => ArchiveTool.Decompress(DataPath("x.zip"), DataPath("d"))).Message);
        Assert.Equal("Source file is null.", Assert.Throws<ArgumentNullException>(() => ArchiveTool.Decompress(null, new DirectoryInfo(dataFolder))).Message);
        Assert.Equal("Destination directory is null.", Assert.Throws<ArgumentNullException>(() => ArchiveTool.Decompress(new FileInfo(DataPath("a.txt")), null)).Message);
        // The cast picks the folder overload; a bare null could not tell it from the file one.
        Assert.Equal("Source directory is null.", Assert.Throws<ArgumentNullException>(() => ArchiveTool.Compress((DirectoryInfo?)null, new FileInfo(DataPath("o.zip")))).Message);
        Assert.Equal("Destination file is null.", Assert.Throws<ArgumentNullException>(() => ArchiveTool.Compress(new FileInfo(DataPath("a.txt")), null)).Message);
    }

    /// <summary>
    /// Sizes are divided by 1024 and cut off, not rounded: 3000 / 1024 is 2.93 and reads 2KB, and
    /// one byte short of a megabyte still reads 1023KB.
    /// </summary>
    [Theory]
    [InlineData(0, "0B")]
    [InlineData(512, "512B")]
    [InlineData(1023, "1023B")]
    [InlineData(1024, "1KB")]
    [InlineData(3000, "2KB")]
    [InlineData(1048575, "1023KB")]
    [InlineData(1048576, "1MB")]
    [InlineData(5000000, "4MB")]
    public void File_sizes_read_as_whole_units(long size, string expected) => Assert.Equal(expected, FileSystemService.GetFileSize(size));

    [Fact]
    public void Free_disk_space_is_that_of_the_data_folder_and_there_is_no_settings_page()
    {
        var free = FileSystemUtils.GetFreeDiskSpaceBytes();
        var actual = (ulong)new DriveInfo(dataFolder).AvailableFreeSpace;
        const ulong Slack = 64 * 1024 * 1024;
        // Other programs may write between the two readings, so they may differ by 64 MiB. The
        // lower bound stops at 0 because an unsigned subtraction would wrap round to a huge
        // number.
        Assert.InRange(free, actual > Slack ? actual - Slack : 0, actual + Slack);
        Assert.NotEqual(ulong.MaxValue, free);
        Assert.False(FileSystemUtils.CanOpenSettings());
        // Nothing is asserted after this call; it only has to return without throwing when there
        // is no page to open.
        FileSystemUtils.OpenSettings();
    }
}
