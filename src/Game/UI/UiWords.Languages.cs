namespace Tofu.Game.UI;

public static partial class UiWords
{
    /// <summary>The twelve languages the game ships, by code, in the order of the settings list.</summary>
    public static readonly string[] Languages = { "ja", "en", "zh-Hans", "zh-Hant", "id", "th", "ko", "es", "pt", "fr", "de", "vi" };

    /// <summary>Language of the built-in words (one of <see cref="Languages"/>); set by the language manager.</summary>
    public static string language = "en";

    // Words of every language but English (that is the table beside the ids). A dialog whose
    // words are here has them in all eleven; the others fall back to English until theirs come.
    static readonly Dictionary<string, Dictionary<int, string>> translations = new(StringComparer.Ordinal)
    {
        ["ja"] = new()
        {
            [SaveFailedTitle] = "保存できませんでした",
            [SaveFailedDiskFull] = "ディスクの空き容量が足りないため、データを保存できませんでした。\n空き容量を増やしてから、そのまま遊び続けてください。次の保存でもう一度試します。\n何度も起こる場合は、お問い合わせください。",
            [SaveFailedNoPermission] = "データフォルダへの書き込みが許可されていないため、データを保存できませんでした。\nフォルダの権限を確認してから、そのまま遊び続けてください。次の保存でもう一度試します。\n何度も起こる場合は、お問い合わせください。",
            [SaveFailedOther] = "ディスクに書き込めなかったため、データを保存できませんでした。\nディスクを確認してから、そのまま遊び続けてください。次の保存でもう一度試します。\n何度も起こる場合は、お問い合わせください。",
            [ContactUs] = "お問い合わせ",
            [Close] = "閉じる",
            [MailSubject] = "Tofu Tower お問い合わせ",
        },
        ["zh-Hans"] = new()
        {
            [SaveFailedTitle] = "保存失败",
            [SaveFailedDiskFull] = "磁盘空间不足，无法保存进度。\n请释放一些磁盘空间后继续游戏，下次保存时会再次尝试。\n如果此问题反复出现，请联系我们。",
            [SaveFailedNoPermission] = "游戏没有写入数据文件夹的权限，无法保存进度。\n请检查该文件夹的权限后继续游戏，下次保存时会再次尝试。\n如果此问题反复出现，请联系我们。",
            [SaveFailedOther] = "磁盘未能写入数据，无法保存进度。\n请检查磁盘后继续游戏，下次保存时会再次尝试。\n如果此问题反复出现，请联系我们。",
            [ContactUs] = "联系我们",
            [Close] = "关闭",
            [MailSubject] = "Tofu Tower 客服",
        },
        ["zh-Hant"] = new()
        {
            [SaveFailedTitle] = "儲存失敗",
            [SaveFailedDiskFull] = "磁碟空間不足，無法儲存進度。\n請釋放一些磁碟空間後繼續遊戲，下次儲存時會再試一次。\n如果此問題反覆發生，請與我們聯絡。",
            [SaveFailedNoPermission] = "遊戲沒有寫入資料夾的權限，無法儲存進度。\n請檢查該資料夾的權限後繼續遊戲，下次儲存時會再試一次。\n如果此問題反覆發生，請與我們聯絡。",
            [SaveFailedOther] = "磁碟未能寫入資料，無法儲存進度。\n請檢查磁碟後繼續遊戲，下次儲存時會再試一次。\n如果此問題反覆發生，請與我們聯絡。",
            [ContactUs] = "聯絡我們",
            [Close] = "關閉",
            [MailSubject] = "Tofu Tower 客服",
        },
        ["id"] = new()
        {
            [SaveFailedTitle] = "Gagal menyimpan",
            [SaveFailedDiskFull] = "Progresmu tidak dapat disimpan: ruang disk penuh.\nKosongkan sebagian ruang disk, lalu lanjutkan bermain: game akan mencoba lagi saat menyimpan berikutnya.\nJika ini terus terjadi, silakan hubungi kami.",
            [SaveFailedNoPermission] = "Progresmu tidak dapat disimpan: game tidak diizinkan menulis ke folder datanya.\nPeriksa izin folder tersebut, lalu lanjutkan bermain: game akan mencoba lagi saat menyimpan berikutnya.\nJika ini terus terjadi, silakan hubungi kami.",
            [SaveFailedOther] = "Progresmu tidak dapat disimpan: disk tidak menerima data.\nPeriksa disk, lalu lanjutkan bermain: game akan mencoba lagi saat menyimpan berikutnya.\nJika ini terus terjadi, silakan hubungi kami.",
            [ContactUs] = "Hubungi kami",
            [Close] = "Tutup",
            [MailSubject] = "Dukungan Tofu Tower",
        },
        ["th"] = new()
        {
            [SaveFailedTitle] = "บันทึกไม่สำเร็จ",
            [SaveFailedDiskFull] = "ไม่สามารถบันทึกความคืบหน้าได้ เนื่องจากพื้นที่ดิสก์เต็ม\nโปรดเพิ่มพื้นที่ว่างในดิสก์ แล้วเล่นต่อได้เลย เกมจะลองบันทึกอีกครั้งในครั้งถัดไป\nหากยังเกิดขึ้นอีก โปรดติดต่อเรา",
            [SaveFailedNoPermission] = "ไม่สามารถบันทึกความคืบหน้าได้ เนื่องจากเกมไม่ได้รับอนุญาตให้เขียนลงในโฟลเดอร์ข้อมูล\nโปรดตรวจสอบสิทธิ์ของโฟลเดอร์ แล้วเล่นต่อได้เลย เกมจะลองบันทึกอีกครั้งในครั้งถัดไป\nหากยังเกิดขึ้นอีก โปรดติดต่อเรา",
            [SaveFailedOther] = "ไม่สามารถบันทึกความคืบหน้าได้ เนื่องจากดิสก์ไม่รับข้อมูล\nโปรดตรวจสอบดิสก์ แล้วเล่นต่อได้เลย เกมจะลองบันทึกอีกครั้งในครั้งถัดไป\nหากยังเกิดขึ้นอีก โปรดติดต่อเรา",
            [ContactUs] = "ติดต่อเรา",
            [Close] = "ปิด",
            [MailSubject] = "ฝ่ายช่วยเหลือ Tofu Tower",
        },
        ["ko"] = new()
        {
            [SaveFailedTitle] = "저장 실패",
            [SaveFailedDiskFull] = "디스크 공간이 부족하여 진행 상황을 저장하지 못했습니다.\n디스크 공간을 확보한 뒤 계속 플레이해 주세요. 다음 저장 때 다시 시도합니다.\n이 문제가 계속되면 문의해 주세요.",
            [SaveFailedNoPermission] = "데이터 폴더에 쓸 권한이 없어 진행 상황을 저장하지 못했습니다.\n폴더 권한을 확인한 뒤 계속 플레이해 주세요. 다음 저장 때 다시 시도합니다.\n이 문제가 계속되면 문의해 주세요.",
            [SaveFailedOther] = "디스크에 데이터를 쓰지 못해 진행 상황을 저장하지 못했습니다.\n디스크를 확인한 뒤 계속 플레이해 주세요. 다음 저장 때 다시 시도합니다.\n이 문제가 계속되면 문의해 주세요.",
            [ContactUs] = "문의하기",
            [Close] = "닫기",
            [MailSubject] = "Tofu Tower 고객 지원",
        },
        ["es"] = new()
        {
            [SaveFailedTitle] = "No se pudo guardar",
            [SaveFailedDiskFull] = "No se pudo guardar tu progreso: el disco está lleno.\nLibera algo de espacio y sigue jugando: el juego lo intentará de nuevo en el próximo guardado.\nSi esto sigue ocurriendo, contáctanos.",
            [SaveFailedNoPermission] = "No se pudo guardar tu progreso: el juego no tiene permiso para escribir en su carpeta de datos.\nRevisa los permisos de la carpeta y sigue jugando: el juego lo intentará de nuevo en el próximo guardado.\nSi esto sigue ocurriendo, contáctanos.",
            [SaveFailedOther] = "No se pudo guardar tu progreso: el disco no aceptó los datos.\nRevisa el disco y sigue jugando: el juego lo intentará de nuevo en el próximo guardado.\nSi esto sigue ocurriendo, contáctanos.",
            [ContactUs] = "Contáctanos",
            [Close] = "Cerrar",
            [MailSubject] = "Soporte de Tofu Tower",
        },
        ["pt"] = new()
        {
            [SaveFailedTitle] = "Falha ao salvar",
            [SaveFailedDiskFull] = "Não foi possível salvar seu progresso: o disco está cheio.\nLibere um pouco de espaço e continue jogando: o jogo tentará de novo no próximo salvamento.\nSe isso continuar acontecendo, fale conosco.",
            [SaveFailedNoPermission] = "Não foi possível salvar seu progresso: o jogo não tem permissão para gravar na pasta de dados.\nVerifique as permissões da pasta e continue jogando: o jogo tentará de novo no próximo salvamento.\nSe isso continuar acontecendo, fale conosco.",
            [SaveFailedOther] = "Não foi possível salvar seu progresso: o disco não aceitou os dados.\nVerifique o disco e continue jogando: o jogo tentará de novo no próximo salvamento.\nSe isso continuar acontecendo, fale conosco.",
            [ContactUs] = "Fale conosco",
            [Close] = "Fechar",
            [MailSubject] = "Suporte do Tofu Tower",
        },
        ["fr"] = new()
        {
            [SaveFailedTitle] = "Échec de la sauvegarde",
            [SaveFailedDiskFull] = "Ta progression n'a pas pu être sauvegardée : le disque est plein.\nLibère de l'espace disque, puis continue à jouer : le jeu réessaiera à la prochaine sauvegarde.\nSi cela se reproduit, contacte-nous.",
            [SaveFailedNoPermission] = "Ta progression n'a pas pu être sauvegardée : le jeu n'a pas le droit d'écrire dans son dossier de données.\nVérifie les autorisations du dossier, puis continue à jouer : le jeu réessaiera à la prochaine sauvegarde.\nSi cela se reproduit, contacte-nous.",
            [SaveFailedOther] = "Ta progression n'a pas pu être sauvegardée : le disque n'a pas accepté les données.\nVérifie le disque, puis continue à jouer : le jeu réessaiera à la prochaine sauvegarde.\nSi cela se reproduit, contacte-nous.",
            [ContactUs] = "Nous contacter",
            [Close] = "Fermer",
            [MailSubject] = "Assistance Tofu Tower",
        },
        ["de"] = new()
        {
            [SaveFailedTitle] = "Speichern fehlgeschlagen",
            [SaveFailedDiskFull] = "Dein Fortschritt konnte nicht gespeichert werden: Der Datenträger ist voll.\nBitte schaffe freien Speicherplatz und spiele weiter: Das Spiel versucht es beim nächsten Speichern erneut.\nWenn das öfter passiert, kontaktiere uns bitte.",
            [SaveFailedNoPermission] = "Dein Fortschritt konnte nicht gespeichert werden: Das Spiel darf nicht in seinen Datenordner schreiben.\nBitte prüfe die Berechtigungen des Ordners und spiele weiter: Das Spiel versucht es beim nächsten Speichern erneut.\nWenn das öfter passiert, kontaktiere uns bitte.",
            [SaveFailedOther] = "Dein Fortschritt konnte nicht gespeichert werden: Der Datenträger hat die Daten nicht angenommen.\nBitte prüfe den Datenträger und spiele weiter: Das Spiel versucht es beim nächsten Speichern erneut.\nWenn das öfter passiert, kontaktiere uns bitte.",
            [ContactUs] = "Kontakt",
            [Close] = "Schließen",
            [MailSubject] = "Tofu Tower Support",
        },
        ["vi"] = new()
        {
            [SaveFailedTitle] = "Lưu thất bại",
            [SaveFailedDiskFull] = "Không thể lưu tiến trình của bạn: ổ đĩa đã đầy.\nHãy giải phóng bớt dung lượng rồi chơi tiếp: trò chơi sẽ thử lại ở lần lưu sau.\nNếu lỗi này vẫn tiếp diễn, vui lòng liên hệ với chúng tôi.",
            [SaveFailedNoPermission] = "Không thể lưu tiến trình của bạn: trò chơi không được phép ghi vào thư mục dữ liệu.\nHãy kiểm tra quyền của thư mục rồi chơi tiếp: trò chơi sẽ thử lại ở lần lưu sau.\nNếu lỗi này vẫn tiếp diễn, vui lòng liên hệ với chúng tôi.",
            [SaveFailedOther] = "Không thể lưu tiến trình của bạn: ổ đĩa không nhận dữ liệu.\nHãy kiểm tra ổ đĩa rồi chơi tiếp: trò chơi sẽ thử lại ở lần lưu sau.\nNếu lỗi này vẫn tiếp diễn, vui lòng liên hệ với chúng tôi.",
            [ContactUs] = "Liên hệ",
            [Close] = "Đóng",
            [MailSubject] = "Hỗ trợ Tofu Tower",
        },
    };
}
