// Packs a folder into a .zip that holds the folder itself, for the Windows release: a fresh Debian
// has tar and gzip but no zip, and .NET's own archiver is at hand wherever the game builds.
// Usage: dotnet run tools/ZipFolder.cs -- FOLDER ARCHIVE
using System.IO.Compression;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: dotnet run tools/ZipFolder.cs -- FOLDER ARCHIVE");
    return 2;
}
var folder = Path.GetFullPath(args[0]);
var archive = Path.GetFullPath(args[1]);
if (!Directory.Exists(folder))
{
    Console.Error.WriteLine($"ZipFolder: no folder {folder}");
    return 2;
}
File.Delete(archive);
ZipFile.CreateFromDirectory(folder, archive, CompressionLevel.Optimal, includeBaseDirectory: true);
return 0;
