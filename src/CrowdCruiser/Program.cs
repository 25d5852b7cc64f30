Console.WriteLine("Crowd Cruiser");
