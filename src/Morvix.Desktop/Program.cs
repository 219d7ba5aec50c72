System.Console.WriteLine("Morvix");
