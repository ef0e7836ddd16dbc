/*
 * Runs the packaged builds through the system's own tools and looks at what they unpack, install
 * and leave behind. ReleaseArtefacts.Named finds a package by the end of its name and
 * ReleaseArtefacts.Run starts a tool and returns its output. The Debian and tarball tests also
 * play a winning script through WinTheRace, each passing in its own way of starting the installed
 * command. The macOS and Windows packages are inspected without being started. Everything is
 * unpacked into temporary folders.
 */
using System.IO.Compression;
using System.Text.Json;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Hosts;

/// <summary>
/// What packaging/release.sh makes, checked as a packager and a player would: the Debian package
/// passes lintian and installs, plays and removes cleanly; the tarball installs for one user and
/// uninstalls; the macOS bundles have their layout and architectures; each carries its licences.
/// </summary>
[Trait("Category", "Slow")]
public class ReleaseArtefactTests
{
    /// <summary>
    /// Names the desktop entry and the metainfo file, and must equal the macOS bundle identifier.
    /// </summary>
    private const string Id = "io.github.tapfield.Tapfield";

    /// <summary>The race won headless by whatever <paramref name="command"/> is, through <paramref name="run"/>; the saved level after it.</summary>
    private static int WinTheRace(Func<string[], string> run)
    {
        // The game plays on a data folder of its own, so the win leaves no progress in the install
        // being tested.
        using var data = new TempDir();
        File.WriteAllText(data.File("win.txt"), WinScripts.For(0));
        string report = data.File("report.json");
        run(["--headless", "--data-dir", data.Path, "--seed", "1", "--no-ads", "--input", data.File("win.txt"),
            "--frames", $"{WinScripts.Frames}", "--report", report]);
        // The event log shows that the level was won during this run; the report then gives the
        // level saved after it, 1 for a first win.
        Assert.Contains("LEVEL_WIN000", File.ReadAllText(data.File("analytics.jsonl")), StringComparison.Ordinal);
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("savedLevel").GetInt32();
    }

    /// <summary>
    /// Lists files and symbolic links as sorted relative paths and leaves plain directories out. A
    /// link to a directory also passes Directory.Exists, so its link target is checked to keep it
    /// in the list. Empty directories therefore go unseen in the checks made after a removal.
    /// </summary>
    private static string[] FilesUnder(string root) =>
        [.. Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Where(f => !Directory.Exists(f) || new FileInfo(f).LinkTarget is not null)
            .Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal)];

    [Fact]
    public void The_debian_package_passes_lintian_and_its_metainfo_validates()
    {
        string deb = ReleaseArtefacts.Named("_amd64.deb");
        // Lintian's warnings are let through; errors are what make it fail.
        ReleaseArtefacts.Run("lintian", ["--fail-on", "error", deb]);
        using var root = new TempDir();
        // Unpacks the files without installing the package, so none of its install scripts run.
        ReleaseArtefacts.Run("dpkg-deb", ["-x", deb, root.Path]);
        ReleaseArtefacts.Run("appstreamcli", ["validate", "--no-net", Path.Combine(root.Path, "usr/share/metainfo", $"{Id}.metainfo.xml")]);
        ReleaseArtefacts.Run("desktop-file-validate", [Path.Combine(root.Path, "usr/share/applications", $"{Id}.desktop")]);
        var files = FilesUnder(root.Path);
        foreach (int size in (int[])[16, 22, 24, 32, 48, 64, 128, 256, 512])
            Assert.Contains($"usr/share/icons/hicolor/{size}x{size}/apps/tapfield.png", files);
        Assert.Contains("usr/share/icons/hicolor/scalable/apps/tapfield.svg", files);
        Assert.Contains("usr/share/doc/tapfield/copyright", files);
        Assert.Contains("usr/share/doc/tapfield/THIRD-PARTY-NOTICES.md.gz", files);
        // Stripped of its symbol table, the library would leave the window without its quick taps.
        string symbols = ReleaseArtefacts.Run("nm", [Path.Combine(root.Path, "usr/lib/tapfield/libraylib.so")]);
        // The names come from the hook that looks them up, so a symbol added there is checked here
        // too. The space before and the line end after make it a whole-name match in nm's listing.
        foreach (string name in Tapfield.Platform.Hosts.Window.GlfwInputHook.Symbols)
            Assert.Matches($@"(?m) {name}$", symbols);
    }

    [Fact]
    public void The_debian_package_installs_its_command_in_the_games_folder_wins_the_race_from_path_with_no_other_environment_and_removes_cleanly()
    {
        string deb = ReleaseArtefacts.Named("_amd64.deb");
        using var root = new TempDir();
        // A minimal package database for dpkg to work on; the empty status file means that nothing
        // is installed yet.
        string admin = Path.Combine(root.Path, "var/lib/dpkg");
        Directory.CreateDirectory(Path.Combine(admin, "info"));
        Directory.CreateDirectory(Path.Combine(admin, "updates"));
        File.WriteAllText(Path.Combine(admin, "status"), "");
        // A root of its own: its dependencies are the machine's, which dpkg cannot see from there.
        string[] dpkg = [$"--root={root.Path}", "--force-not-root", "--force-depends", "--force-script-chrootless", $"--log={root.Path}/dpkg.log"];
        ReleaseArtefacts.Run("dpkg", [.. dpkg, "-i", deb]);

        string bin = Path.Combine(root.Path, "usr/games");
        Assert.True(File.Exists(Path.Combine(bin, "tapfield")));
        // Nothing but PATH, and the network setting every game of the tests has.
        int saved = WinTheRace(args => ReleaseArtefacts.Run("/usr/bin/env", ["-i", $"PATH={bin}", $"{TestNetwork.Up.Key}={TestNetwork.Up.Value}", "tapfield", .. args], emptyEnvironment: true));
        Assert.Equal(1, saved);

        ReleaseArtefacts.Run("dpkg", [.. dpkg, "--purge", "tapfield"]);
        // dpkg keeps its database under var and its log was put in the root by the option above,
        // so neither counts as something the package left.
        string[] left = [.. FilesUnder(root.Path).Where(f => !f.StartsWith("var/", StringComparison.Ordinal) && f != "dpkg.log")];
        Assert.True(left.Length == 0, "left after removal: " + string.Join(", ", left));
    }

    [Fact]
    public void The_tarball_installs_for_one_user_wins_the_race_and_uninstalls_leaving_only_the_saved_progress()
    {
        string tarball = ReleaseArtefacts.Named("-linux-x64.tar.gz");
        using var unpacked = new TempDir();
        using var home = new TempDir();
        ReleaseArtefacts.Run("tar", ["-xzf", tarball, "-C", unpacked.Path]);
        // Single throws unless the tarball unpacks to exactly one top folder.
        string folder = Directory.GetDirectories(unpacked.Path).Single();
        Assert.True(File.Exists(Path.Combine(folder, "LICENSE")) && File.Exists(Path.Combine(folder, "THIRD-PARTY-NOTICES.md")));
        // Both scripts and the game get this environment and nothing else, so what they place
        // under HOME lands in the temporary one.
        var user = new Dictionary<string, string> { ["HOME"] = home.Path, ["PATH"] = "/usr/bin:/bin", [TestNetwork.Up.Key] = TestNetwork.Up.Value };
        ReleaseArtefacts.Run("sh", [Path.Combine(folder, "install.sh")], environment: user, emptyEnvironment: true);

        var installed = FilesUnder(home.Path);
        Assert.Contains(".local/bin/tapfield", installed);
        Assert.Contains($".local/share/applications/{Id}.desktop", installed);
        Assert.Contains(".local/share/icons/hicolor/512x512/apps/tapfield.png", installed);
        // The entry must hold the full path with the user's home filled in, as a desktop entry
        // does not expand ~ or $HOME.
        Assert.Contains($"Exec={home.Path}/.local/lib/tapfield/Tapfield",
            File.ReadAllLines(Path.Combine(home.Path, ".local/share/applications", $"{Id}.desktop")));
        Assert.Equal(1, WinTheRace(args => ReleaseArtefacts.Run(Path.Combine(home.Path, ".local/bin/tapfield"), args, environment: user, emptyEnvironment: true)));

        // The race was saved elsewhere, so progress is planted here for the uninstaller to spare.
        Directory.CreateDirectory(Path.Combine(home.Path, ".local/share/tapfield"));
        File.WriteAllText(Path.Combine(home.Path, ".local/share/tapfield/prefs.json"), "{\"LEVEL_KEY_INDEX\": 3}");
        ReleaseArtefacts.Run("sh", [Path.Combine(folder, "uninstall.sh")], environment: user, emptyEnvironment: true);
        // An exact match, which fails both when an installed file stays behind and when the saved
        // progress is taken away.
        Assert.Equal([".local/share/tapfield/prefs.json"], FilesUnder(home.Path));
    }

    /// <summary>
    /// The package name and the file tool use different words for the same processor: x64 in the
    /// one is x86_64 in the other.
    /// </summary>
    [Theory]
    [InlineData("arm64", "arm64")]
    [InlineData("x64", "x86_64")]
    public void Each_macos_bundle_has_its_layout_and_mach_o_files_of_its_architecture(string arch, string machO)
    {
        using var dir = new TempDir();
        ReleaseArtefacts.Run("unzip", ["-q", ReleaseArtefacts.Named($"-osx-{arch}.zip"), "-d", dir.Path]);
        string contents = Path.Combine(dir.Path, "Tapfield.app", "Contents");
        string plist = File.ReadAllText(Path.Combine(contents, "Info.plist"));
        // Each key is matched together with the value on the next line, so a right value under the
        // wrong key does not pass. The match includes the line break and the two-space indent, so
        // reformatting the plist breaks it.
        foreach (var pair in (string[])["<key>CFBundleExecutable</key>\n  <string>Tapfield</string>", "<key>CFBundleIconFile</key>\n  <string>tapfield.icns</string>",
            $"<key>CFBundleIdentifier</key>\n  <string>{Id}</string>", "<key>CFBundlePackageType</key>\n  <string>APPL</string>"])
            Assert.Contains(pair, plist, StringComparison.Ordinal);
        // An icns file opens with its own type name as four ASCII bytes.
        Assert.Equal("icns"u8.ToArray(), File.ReadAllBytes(Path.Combine(contents, "Resources", "tapfield.icns"))[..4]);
        foreach (var f in (string[])["Resources/LICENSE", "Resources/THIRD-PARTY-NOTICES.md", "MacOS/fonts/DejaVuSans-Bold.ttf"])
            Assert.True(File.Exists(Path.Combine(contents, f)), f);

        string exe = Path.Combine(contents, "MacOS", "Tapfield");
        // Unpacking must keep the owner's execute bit, or the bundle could not be started. Unix
        // file modes do not exist on Windows, so the system is checked before the mode is read.
        Assert.True(!OperatingSystem.IsWindows() && File.GetUnixFileMode(exe).HasFlag(UnixFileMode.UserExecute));
        Assert.Contains($"Mach-O 64-bit {machO} executable", ReleaseArtefacts.Run("file", ["-b", exe]), StringComparison.Ordinal);
        foreach (var lib in Directory.GetFiles(Path.Combine(contents, "MacOS"), "*.dylib"))
            Assert.Contains($"Mach-O 64-bit {machO} dynamically linked shared library", ReleaseArtefacts.Run("file", ["-b", lib]), StringComparison.Ordinal);
    }

    [Fact]
    public void The_windows_zip_holds_the_executable_with_its_icon_raylib_the_font_and_the_licences()
    {
        using var zip = ZipFile.OpenRead(ReleaseArtefacts.Named("-win-x64.zip"));
        // Entry names are full paths within the archive with forward slashes, hence the Tapfield/
        // prefix below.
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();
        foreach (var f in (string[])["Tapfield.exe", "raylib.dll", "fonts/DejaVuSans-Bold.ttf", "fonts/DejaVuSans-Bold.LICENSE.txt",
            "LICENSE", "THIRD-PARTY-NOTICES.md", "dotnet-THIRD-PARTY-NOTICES.txt", "tapfield.png"])
            Assert.Contains($"Tapfield/{f}", names);
        // The entry is unpacked into memory because the search needs all its bytes at once.
        using var exe = new MemoryStream();
        using (var s = zip.GetEntry("Tapfield/Tapfield.exe")!.Open()) s.CopyTo(exe);
        byte[] icon = File.ReadAllBytes(Path.Combine(GameProcess.RepositoryRoot, "src/Tapfield/packaging/icons/tapfield-48.png"));
        // Looks for the whole 48-pixel PNG as one unbroken run of bytes, so the icon must be
        // embedded exactly as it stands in the repository; a re-encoded copy would not be found.
        Assert.True(exe.ToArray().AsSpan().IndexOf(icon) >= 0, "the icon is not in Tapfield.exe's resources");
    }
}
