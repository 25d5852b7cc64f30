using Engine.RaylibBackend;
using Engine.RaylibBackend.Showcase;

if (args.Contains("--showcase"))
{
    return RaylibHost.Run(ShowcaseScene.Build, ShowcaseOptions.Parse(args));
}
Console.WriteLine("Crowd Cruiser");
return 0;
