// Zips one folder of a staging area, the folder itself as the archive's top entry (a zip tool is not
// on every machine; the SDK is). Usage: dotnet run Zip.cs -- STAGE FOLDER OUT_ZIP
using System.IO.Compression;

if (args.Length != 3) { Console.Error.WriteLine("usage: Zip.cs STAGE FOLDER OUT_ZIP"); return 2; }
var source = Path.Combine(args[0], args[1]);
if (!Directory.Exists(source)) { Console.Error.WriteLine($"no folder {source}"); return 1; }
File.Delete(args[2]);
ZipFile.CreateFromDirectory(source, args[2], CompressionLevel.Optimal, includeBaseDirectory: true);
return 0;
