Console.WriteLine("Quillmere");
return 0;
