return Ragline.Session.Launcher.Main(args);
