// The keyboard's layouts, one per language code, and the numbers-and-symbols page they share.
// A row is a list of keys separated by spaces: a character types itself, {name} is a special key and
// {name:1.5} one of 1.5 key widths; {gap:0.5} leaves room. Dead keys ({dead:´}) put their accent on
// the next letter, as on a desktop keyboard of that language.
(() => {
  'use strict';

  const bottomRow = '{symbols:1.4} {mic:1.1} , {space:4.6} . {left} {down} {right}';

  const letters = (row1, row2, row3) => [
    `${row1} {backspace:1.6}`,
    `{gap:0.4} ${row2} {enter:1.6}`,
    `{shift:1.6} ${row3} {up}`,
    bottomRow,
  ];

  const layouts = {
    en: letters('q w e r t y u i o p', 'a s d f g h j k l', 'z x c v b n m - /'),
    da: letters('q w e r t y u i o p å', 'a s d f g h j k l æ ø', 'z x c v b n m - /'),
    no: letters('q w e r t y u i o p å', 'a s d f g h j k l ø æ', 'z x c v b n m - /'),
    sv: letters('q w e r t y u i o p å', 'a s d f g h j k l ö ä', 'z x c v b n m - /'),
    de: letters('q w e r t z u i o p ü', 'a s d f g h j k l ö ä', 'y x c v b n m ß - /'),
    fr: letters('a z e r t y u i o p {dead:^}', 'q s d f g h j k l m ù', 'w x c v b n é è ç à'),
    es: letters('q w e r t y u i o p', 'a s d f g h j k l ñ {dead:´}', 'z x c v b n m ç - /'),
    ru: letters('й ц у к е н г ш щ з х ъ', 'ф ы в а п р о л д ж э', 'я ч с м и т ь б ю ё'),
  };

  const symbols = [
    '1 2 3 4 5 6 7 8 9 0 {backspace:1.6}',
    '@ # $ % & * - + ( ) {enter:1.6}',
    '{more:1.6} ! " \' : ; / ? = _ {up}',
    '{letters:1.4} {mic:1.1} , {space:4.6} . {left} {down} {right}',
  ];

  const moreSymbols = [
    '~ ` | \\ < > [ ] { } {backspace:1.6}',
    '€ £ ¥ § ° ^ ¨ ´ « » {enter:1.6}',
    '{fewer:1.6} ¡ ¿ … · • © ® ™ ¶ {up}',
    '{letters:1.4} {mic:1.1} , {space:4.6} . {left} {down} {right}',
  ];

  // The accents the dead keys add, as combining marks.
  const deadKeyMarks = { '^': '\u0302', '´': '\u0301', '¨': '\u0308', '`': '\u0300' };

  const parseKey = (token) => {
    const special = /^\{([a-z]+)(?::([^}]*))?\}$/.exec(token);
    if (!special) {
      return { kind: 'char', char: token, width: 1 };
    }
    const [, name, argument] = special;
    if (name === 'dead') {
      return { kind: 'dead', char: argument, width: 1 };
    }
    return { kind: name, width: argument ? Number(argument) : 1 };
  };

  // Split on single spaces only, so that the rows can hold every printable character but the space.
  const parseRows = (rows) => rows.map((row) => row.split(' ').filter((t) => t.length > 0).map(parseKey));

  const parsed = {};
  for (const [code, rows] of Object.entries(layouts)) {
    parsed[code] = parseRows(rows);
  }

  window.GantrelKeyboardLayouts = Object.freeze({
    codes: Object.keys(layouts),
    letters: (code) => parsed[code] || parsed.en,
    symbols: parseRows(symbols),
    moreSymbols: parseRows(moreSymbols),
    deadKeyMarks,
  });
})();
