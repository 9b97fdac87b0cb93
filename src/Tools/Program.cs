Console.WriteLine("usage: content build --out DIR --version N");
return 2;
