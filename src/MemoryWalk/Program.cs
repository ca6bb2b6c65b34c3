// Until the desktop shell lands the app has nothing to open; its components run in the tests.
return 0;
