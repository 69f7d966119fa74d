Console.WriteLine("Lanes");
