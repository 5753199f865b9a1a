// The window host arrives with the Raylib backend; until then the program only says so.
Console.Error.WriteLine("The game window is not built yet.");
return 1;
