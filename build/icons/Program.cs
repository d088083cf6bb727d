// Writes OUT_DIR/SIZExSIZE/apps/plankora.png for each size, the layout of an icon theme's folders.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Plankora.Icons OUT_DIR SIZE...");
    return 2;
}
foreach (var a in args[1..])
{
    var size = int.Parse(a, System.Globalization.CultureInfo.InvariantCulture);
    var dir = Path.Combine(args[0], $"{size}x{size}", "apps");
    Directory.CreateDirectory(dir);
    File.WriteAllBytes(Path.Combine(dir, "plankora.png"), Plankora.ReminderIcon.Png(size));
}
return 0;
