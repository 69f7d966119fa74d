using Lanes.ArtGen;

return ArtGenCommand.Run(args, Console.Out, Console.Error);
