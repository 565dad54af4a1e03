// The desktop window loop is added with the rendering host; until then the app only reports that.
Console.Error.WriteLine("feijian: the desktop window is not built yet.");
return 1;
